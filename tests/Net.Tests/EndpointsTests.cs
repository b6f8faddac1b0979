using Electoral.Engine;

namespace Electoral.Net.Tests;

public sealed class EndpointsTests : IDisposable
{
    public void Dispose()
    {
        Environment.SetEnvironmentVariable(Endpoints.BaseAddressVariable, null);
        Environment.SetEnvironmentVariable(Endpoints.PinnedCertificateVariable, null);
    }

    [Theory]
    [InlineData(null, "https://127.0.0.1:5443")]
    [InlineData("  ", "https://127.0.0.1:5443")]
    [InlineData("https://reports.example.test:8443/", "https://reports.example.test:8443")]
    [InlineData(" https://127.0.0.1:6000 ", "https://127.0.0.1:6000")]
    public void The_base_address_is_the_build_setting_unless_the_environment_overrides_it(string? environment, string expected)
    {
        Environment.SetEnvironmentVariable(Endpoints.BaseAddressVariable, environment);

        Assert.Equal(expected, Endpoints.BaseAddress);
        Assert.Equal(expected + "/AddEvent", Endpoints.Url("/AddEvent"));
        Assert.Equal(expected + "/get_ElectionAdTime", Endpoints.Url("get_ElectionAdTime"));
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("/tmp/endpoint-cert.pem", "/tmp/endpoint-cert.pem")]
    public void The_pinned_certificate_path_comes_from_the_environment(string? environment, string? expected)
    {
        Environment.SetEnvironmentVariable(Endpoints.PinnedCertificateVariable, environment);

        Assert.Equal(expected, Endpoints.PinnedCertificatePath);
    }
}
