using System.Reflection;

namespace Electoral.Engine;

/// <summary>
/// Where the program's web endpoints live and how far a request is trusted and waited for. The base address is
/// compiled in from the MSBuild property <c>ElectoralEndpoints</c> and can be overridden by the environment variable
/// <c>ELECTORAL_ENDPOINTS</c>; a local server's self-signed certificate can be trusted by pointing
/// <c>ELECTORAL_PINNED_CERT</c> at a copy of it. A runtime reads them once, when it is made.
/// </summary>
public sealed record EndpointSettings
{
    public const string BaseAddressVariable = "ELECTORAL_ENDPOINTS";
    public const string PinnedCertificateVariable = "ELECTORAL_PINNED_CERT";
    internal const string FallbackAddress = "https://127.0.0.1:5443";
    private static readonly Lazy<string> built = new(ReadBuildSetting);

    /// <summary>The address compiled into this build, without any trailing slash.</summary>
    public static string BuiltAddress => built.Value;

    /// <summary>The base address, without any trailing slash.</summary>
    public string BaseAddress { get; init; } = BuiltAddress;

    /// <summary>The certificate file (PEM or DER) trusted in addition to the system's, or null.</summary>
    public string? PinnedCertificatePath { get; init; }

    /// <summary>The longest a request may take, from sending to the last byte of the reply.</summary>
    public TimeSpan TimeLimit { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Where a request notes what its outcome cannot carry (a reply too large to read, which its caller sees as an
    /// empty body); null for none. A runtime gives its own log to the settings it is handed.
    /// </summary>
    public Logger? Log { get; init; }

    /// <summary>The settings in force for this process: the build setting with the environment's overrides.</summary>
    public static EndpointSettings FromEnvironment()
    {
        var address = Environment.GetEnvironmentVariable(BaseAddressVariable);
        var pinned = Environment.GetEnvironmentVariable(PinnedCertificateVariable);
        return new EndpointSettings
        {
            BaseAddress = string.IsNullOrWhiteSpace(address) ? BuiltAddress : address.Trim().TrimEnd('/'),
            PinnedCertificatePath = string.IsNullOrWhiteSpace(pinned) ? null : pinned.Trim(),
        };
    }

    /// <summary>The base address joined with an endpoint path, e.g. <c>Url("/AddEvent")</c>.</summary>
    public string Url(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var root = BaseAddress.TrimEnd('/');
        return path.StartsWith('/') ? root + path : root + "/" + path;
    }

    private static string ReadBuildSetting()
    {
        var value = typeof(EndpointSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "ElectoralEndpoints")?.Value;
        return string.IsNullOrWhiteSpace(value) ? FallbackAddress : value.Trim().TrimEnd('/');
    }
}
