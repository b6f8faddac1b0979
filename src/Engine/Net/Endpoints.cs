using System.Reflection;

namespace Electoral.Engine;

/// <summary>
/// Where the program's web endpoints live. The base address is compiled in from the MSBuild property
/// <c>ElectoralEndpoints</c> and can be overridden at run time by the environment variable
/// <c>ELECTORAL_ENDPOINTS</c>; a local server's self-signed certificate can be trusted by pointing
/// <c>ELECTORAL_PINNED_CERT</c> at a copy of it.
/// </summary>
public static class Endpoints
{
    public const string BaseAddressVariable = "ELECTORAL_ENDPOINTS";
    public const string PinnedCertificateVariable = "ELECTORAL_PINNED_CERT";
    internal const string FallbackAddress = "https://127.0.0.1:5443";

    private static readonly Lazy<string> built = new(ReadBuildSetting);

    /// <summary>The address compiled into this build, without any trailing slash.</summary>
    internal static string BuiltAddress => built.Value;

    /// <summary>The base address in force: the environment override when set, else the build setting. No trailing slash.</summary>
    public static string BaseAddress
    {
        get
        {
            var fromEnvironment = Environment.GetEnvironmentVariable(BaseAddressVariable);
            return string.IsNullOrWhiteSpace(fromEnvironment) ? BuiltAddress : fromEnvironment.Trim().TrimEnd('/');
        }
    }

    /// <summary>The base address joined with an endpoint path, e.g. <c>Url("/AddEvent")</c>.</summary>
    public static string Url(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return path.StartsWith('/') ? BaseAddress + path : BaseAddress + "/" + path;
    }

    /// <summary>The certificate file (PEM or DER) named by <c>ELECTORAL_PINNED_CERT</c>, or null when none is set.</summary>
    public static string? PinnedCertificatePath
    {
        get
        {
            var path = Environment.GetEnvironmentVariable(PinnedCertificateVariable);
            return string.IsNullOrWhiteSpace(path) ? null : path.Trim();
        }
    }

    private static string ReadBuildSetting()
    {
        var value = typeof(Endpoints).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "ElectoralEndpoints")?.Value;
        return string.IsNullOrWhiteSpace(value) ? FallbackAddress : value.Trim().TrimEnd('/');
    }
}
