using Electoral.Engine;

namespace Electoral.Net.Tests;

/// <summary>Reads the process environment, so its cases run one at a time (within this class) and put it back.</summary>
public sealed class EndpointsTests : IDisposable
{
    public void Dispose()
    {
        Environment.SetEnvironmentVariable(EndpointSettings.BaseAddressVariable, null);
        Environment.SetEnvironmentVariable(EndpointSettings.PinnedCertificateVariable, null);
    }

    [Theory]
    [InlineData(null, "https://127.0.0.1:5443")]
    [InlineData("  ", "https://127.0.0.1:5443")]
    [InlineData("https://reports.example.test:8443/", "https://reports.example.test:8443")]
    [InlineData(" https://127.0.0.1:6000 ", "https://127.0.0.1:6000")]
    public void The_base_address_is_the_build_setting_unless_the_environment_overrides_it(string? environment, string expected)
    {
        Environment.SetEnvironmentVariable(EndpointSettings.BaseAddressVariable, environment);

        var settings = EndpointSettings.FromEnvironment();
        Assert.Equal(expected, settings.BaseAddress);
        Assert.Equal(expected + "/AddEvent", settings.Url("/AddEvent"));
        Assert.Equal(expected + "/get_ElectionAdTime", settings.Url("get_ElectionAdTime"));
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("/tmp/endpoint-cert.pem", "/tmp/endpoint-cert.pem")]
    public void The_pinned_certificate_path_comes_from_the_environment(string? environment, string? expected)
    {
        Environment.SetEnvironmentVariable(EndpointSettings.PinnedCertificateVariable, environment);

        Assert.Equal(expected, EndpointSettings.FromEnvironment().PinnedCertificatePath);
    }
}
