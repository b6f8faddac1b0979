using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace Electoral.EndpointServer.Tests;

/// <summary>
/// The real endpoint server on a free loopback port with a fresh data directory and a fresh store (the SQLite file
/// there, or a new database on the private PostgreSQL cluster), and a client that pins its certificate. Rate limits
/// are off unless a test sets them, so floods from one client get through.
/// </summary>
internal sealed class RunningServer : IAsyncDisposable
{
    private RunningServer(EndpointHost host, ServerOptions options, HttpClient client)
    {
        Host = host;
        Options = options;
        Client = client;
    }

    public EndpointHost Host { get; private set; }

    public ServerOptions Options { get; }

    public string DataDirectory => Options.DataDirectory;

    public HttpClient Client { get; }

    public string DatabasePath => Path.Combine(DataDirectory, SqliteReportStore.FileName);

    public static async Task<RunningServer> StartAsync(StoreKind store = StoreKind.Sqlite, int adMinutes = ServerOptions.DefaultAdMinutes,
        Func<ServerOptions, ServerOptions>? configure = null)
    {
        var options = await OptionsFor(store);
        options = options with { AdMinutes = adMinutes };
        if (configure is not null) options = configure(options);
        var host = await EndpointHost.StartAsync(options);
        return new RunningServer(host, options, PinnedClient(host));
    }

    /// <summary>Options for a test server on a fresh data directory and store.</summary>
    public static async Task<ServerOptions> OptionsFor(StoreKind store)
    {
        var location = store == StoreKind.Postgres
            ? StoreLocation.Parse(await (await PostgresCluster.GetAsync()).NewDatabaseAsync())
            : StoreLocation.Sqlite;
        return new ServerOptions
        {
            Port = 0, DataDirectory = NewDataDirectory(), Store = location, ConsoleLogging = false,
            RatePerClient = 0, RateGlobal = 0,
        };
    }

    public static string NewDataDirectory() => Path.Combine(Path.GetTempPath(), "electoral-endpoints-tests", Guid.NewGuid().ToString("N"));

    /// <summary>Stops the server and starts it again on the same data directory and store.</summary>
    public async Task RestartAsync()
    {
        await Host.DisposeAsync();
        Host = await EndpointHost.StartAsync(Options);
    }

    public Uri Url(string path) => new(Host.Address + path);

    public IReadOnlyList<StoredReport> Stored => Host.Store.ReadAll();

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Host.DisposeAsync();
        try { Directory.Delete(DataDirectory, recursive: true); } catch (IOException) { }
    }

    /// <summary>A client that trusts exactly the certificate file the server says it uses.</summary>
    public static HttpClient PinnedClient(EndpointHost host) => new(PinnedHandler(host)) { Timeout = TimeSpan.FromSeconds(60) };

    public static SocketsHttpHandler PinnedHandler(EndpointHost host)
    {
        var pinned = X509Certificate2.CreateFromPem(File.ReadAllText(host.CertificatePath));
        var handler = new SocketsHttpHandler();
        handler.SslOptions.RemoteCertificateValidationCallback = (_, presented, _, errors) =>
            errors == SslPolicyErrors.None || (presented is not null && presented.GetRawCertData().AsSpan().SequenceEqual(pinned.RawData));
        return handler;
    }
}
