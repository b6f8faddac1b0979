using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace Electoral.EndpointServer.Tests;

/// <summary>The real endpoint server on a free loopback port with a fresh data directory, and a client that pins its certificate.</summary>
internal sealed class RunningServer : IAsyncDisposable
{
    private RunningServer(EndpointHost host, string dataDirectory, HttpClient client)
    {
        Host = host;
        DataDirectory = dataDirectory;
        Client = client;
    }

    public EndpointHost Host { get; private set; }

    public string DataDirectory { get; }

    public HttpClient Client { get; }

    public string DatabasePath => Path.Combine(DataDirectory, ReportStore.FileName);

    public static async Task<RunningServer> StartAsync(int adMinutes = ServerOptions.DefaultAdMinutes, string? dataDirectory = null)
    {
        dataDirectory ??= NewDataDirectory();
        var host = await EndpointHost.StartAsync(new ServerOptions { Port = 0, DataDirectory = dataDirectory, AdMinutes = adMinutes, ConsoleLogging = false });
        return new RunningServer(host, dataDirectory, PinnedClient(host));
    }

    public static string NewDataDirectory() => Path.Combine(Path.GetTempPath(), "electoral-endpoints-tests", Guid.NewGuid().ToString("N"));

    /// <summary>Stops the server and starts it again on the same data directory.</summary>
    public async Task RestartAsync()
    {
        await Host.DisposeAsync();
        Host = await EndpointHost.StartAsync(new ServerOptions { Port = 0, DataDirectory = DataDirectory, ConsoleLogging = false });
    }

    public Uri Url(string path) => new(Host.Address + path);

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Host.DisposeAsync();
        try { Directory.Delete(DataDirectory, recursive: true); } catch (IOException) { }
    }

    /// <summary>A client that trusts exactly the certificate file the server says it uses.</summary>
    private static HttpClient PinnedClient(EndpointHost host)
    {
        var pinned = X509Certificate2.CreateFromPem(File.ReadAllText(host.CertificatePath));
        var handler = new SocketsHttpHandler();
        handler.SslOptions.RemoteCertificateValidationCallback = (_, presented, _, errors) =>
            errors == SslPolicyErrors.None || (presented is not null && presented.GetRawCertData().AsSpan().SequenceEqual(pinned.RawData));
        return new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(60) };
    }
}
