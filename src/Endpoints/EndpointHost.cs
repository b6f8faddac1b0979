using System.Globalization;
using System.Net;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Server.Kestrel.Https;
using Microsoft.Net.Http.Headers;

namespace Electoral.EndpointServer;

/// <summary>
/// The running endpoint server: HTTPS on a loopback port with the data directory's certificate, answering
/// POST /AddEvent, POST /get_ElectionAdTime and GET/HEAD /privacypolicy.html. It keeps nothing between requests
/// but its rate limits, so several servers can share one PostgreSQL store behind a proxy.
/// </summary>
public sealed class EndpointHost : IAsyncDisposable
{
    /// <summary>The largest win-report body accepted.</summary>
    public const int MaxReportBytes = 4096;

    private readonly WebApplication app;
    private readonly ServerLog log;
    private readonly ReportLimits limits;
    private readonly CancellationTokenSource stopping = new();
    private Task watchingQuota = Task.CompletedTask;
    private volatile bool overQuota;
    private long storeBytes;
    private int disposed;

    private EndpointHost(WebApplication app, IReportStore store, ServerLog log, ReportLimits limits, string certificatePath, bool certificateCreated)
    {
        this.app = app;
        this.log = log;
        this.limits = limits;
        Store = store;
        CertificatePath = certificatePath;
        CertificateCreated = certificateCreated;
    }

    /// <summary>The server's base address, e.g. https://127.0.0.1:5443.</summary>
    public string Address { get; private set; } = "";

    /// <summary>The public certificate file the program pins.</summary>
    public string CertificatePath { get; }

    public bool CertificateCreated { get; }

    public IReportStore Store { get; }

    /// <summary>Connections served at once; more are closed as soon as they arrive.</summary>
    public int ConnectionCap { get; private set; }

    /// <summary>Where a damaged store was moved by --repair; null when nothing was moved.</summary>
    public string? SetAsideTo { get; private set; }

    /// <summary>
    /// Opens the store and starts serving. Throws <see cref="StoreDamagedException"/> for a damaged or foreign store
    /// (unless <see cref="ServerOptions.Repair"/> sets it aside), <see cref="StoreUnavailableException"/> when the
    /// database cannot be reached, and <see cref="CannotUseFileException"/> when the system refuses the data directory,
    /// the store's files or the certificate pair (nothing is moved for that).
    /// </summary>
    public static async Task<EndpointHost> StartAsync(ServerOptions options)
    {
        // The store is checked first, so a store the server cannot use is named before anything is written beside it;
        // it is made (or a damaged one set aside) only once the certificate is there too.
        PrepareDataDirectory(options.DataDirectory, create: true);
        var damaged = false;
        var missingJournals = options.Store.IsPostgres ? [] : SqliteReportStore.MissingJournals(SqlitePath(options));
        if (!options.Store.IsPostgres)
        {
            try { SqliteReportStore.Check(SqlitePath(options)); }
            catch (StoreDamagedException) when (options.Repair) { damaged = true; }
        }
        X509Certificate2 certificate;
        bool created;
        try
        {
            certificate = ServerCertificate.LoadOrCreate(options.DataDirectory, out created);
        }
        catch (CannotUseFileException) when (!options.Store.IsPostgres && !damaged)
        {
            // The check's read made the store's journals; a start that stops here leaves the directory as it found it.
            SqliteReportStore.Tidy(SqlitePath(options), missingJournals);
            throw;
        }
        IReportStore store;
        string? setAside;
        try
        {
            (store, setAside) = await OpenStoreAsync(options, checkedAlready: true, damaged).ConfigureAwait(false);
        }
        catch
        {
            certificate.Dispose();
            throw;
        }
        var log = new ServerLog(Sink(options), options.LogInterval);
        var limits = new ReportLimits(options.RatePerClient, options.RateGlobal);
        try
        {
            var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
            builder.Logging.ClearProviders();
            builder.Logging.AddProvider(new FaultLoggerProvider(log));
            var cap = options.MaxConnections ?? FileHandleLimit.DefaultConnectionCap(FileHandleLimit.Current());
            builder.WebHost.ConfigureKestrel(kestrel =>
            {
                kestrel.AddServerHeader = false;
                // A backstop for every endpoint; /AddEvent enforces its own, smaller limit.
                kestrel.Limits.MaxRequestBodySize = 64 * 1024;
                // Each connection holds a file handle: past the cap new ones are closed at once, the ones being served go on.
                kestrel.Limits.MaxConcurrentConnections = cap;
                kestrel.Limits.MaxConcurrentUpgradedConnections = cap;
                kestrel.Limits.KeepAliveTimeout = options.IdleTimeout;
                kestrel.Limits.RequestHeadersTimeout = options.IdleTimeout;
                kestrel.Listen(IPAddress.Loopback, options.Port, listen =>
                {
                    // HTTP/1.1 only: the map and the proxy speak it, and without HTTP/2 a client cannot open and reset
                    // streams faster than they are served (Kestrel's own guard against that depends on timing).
                    listen.Protocols = Microsoft.AspNetCore.Server.Kestrel.Core.HttpProtocols.Http1;
                    listen.Use(PlainTextGuard.Create(options.IdleTimeout, log));
                    listen.UseHttps(new HttpsConnectionAdapterOptions { ServerCertificate = certificate, HandshakeTimeout = options.IdleTimeout });
                });
            });
            builder.Services.AddSingleton(store);
            var app = builder.Build();
            var host = new EndpointHost(app, store, log, limits, ServerCertificate.CertificatePath(options.DataDirectory), created)
            {
                ConnectionCap = cap,
                SetAsideTo = setAside,
            };
            if (options.BehindProxy)
                app.UseForwardedHeaders(new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor });
            host.Map(options);
            if (options.QuotaBytes > 0)
            {
                await host.MeasureAsync(options.QuotaBytes).ConfigureAwait(false);
                host.watchingQuota = host.WatchQuotaAsync(options.QuotaBytes, options.QuotaCheckInterval);
            }
            await app.StartAsync().ConfigureAwait(false);
            var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
            host.Address = "https://127.0.0.1:" + new Uri(bound).Port.ToString(CultureInfo.InvariantCulture);
            return host;
        }
        catch
        {
            limits.Dispose();
            await log.DisposeAsync().ConfigureAwait(false);
            await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>The configured store, checked; a damaged SQLite file is set aside first when asked to repair.</summary>
    public static Task<(IReportStore Store, string? SetAside)> OpenStoreAsync(ServerOptions options) => OpenStoreAsync(options, false, false);

    private static string SqlitePath(ServerOptions options) => Path.Combine(options.DataDirectory, SqliteReportStore.FileName);

    private static async Task<(IReportStore Store, string? SetAside)> OpenStoreAsync(ServerOptions options, bool checkedAlready, bool damaged)
    {
        PrepareDataDirectory(options.DataDirectory, create: true);
        if (options.Store.IsPostgres) return (await PostgresReportStore.OpenAsync(options.Store).ConfigureAwait(false), null);
        var path = SqlitePath(options);
        string? setAside = null;
        try
        {
            if (!checkedAlready) SqliteReportStore.Check(path);
        }
        catch (StoreDamagedException) when (options.Repair)
        {
            damaged = true;
        }
        if (damaged) setAside = SqliteReportStore.SetAside(path, DateTimeOffset.UtcNow);
        try
        {
            return (new SqliteReportStore(path, checkedAlready: checkedAlready || damaged), setAside);
        }
        catch (CannotUseFileException e) when (setAside is not null)
        {
            throw new CannotUseFileException(e.Message.Replace("Nothing was moved or changed.", $"The damaged store was moved to {setAside}.", StringComparison.Ordinal), e);
        }
    }

    /// <summary>
    /// Checks that the data directory is a directory the server may use, making it when it is missing and
    /// <paramref name="create"/> is set; false when it is missing and not made. Throws <see cref="CannotUseFileException"/>.
    /// </summary>
    public static bool PrepareDataDirectory(string directory, bool create)
    {
        var state = ServerFiles.Look(directory);
        if (state.IsRefused) throw new CannotUseFileException($"cannot use the data directory {directory}: {state.Reason}. Nothing was changed.");
        if (state.Kind == PathKind.Directory) return true;
        if (state.Kind != PathKind.Missing) throw new CannotUseFileException($"the data directory {directory} is {state.Noun}, not a directory. Nothing was changed.");
        if (!create) return false;
        try
        {
            Directory.CreateDirectory(directory);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var parent = Path.GetDirectoryName(directory);
            while (parent is not null && ServerFiles.Look(parent).Kind == PathKind.Missing) parent = Path.GetDirectoryName(parent);
            var why = e is FileNotFoundException or DirectoryNotFoundException ? "the system does not let a directory be made there"
                : ServerFiles.WhyRefused(parent ?? "/", e);
            throw new CannotUseFileException($"cannot make the data directory {directory}: {why}.", e);
        }
    }

    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) == 1) return;
        using (var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5)))
            await app.StopAsync(timeout.Token).ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        await stopping.CancelAsync().ConfigureAwait(false);
        await watchingQuota.ConfigureAwait(false);
        // Only after the server has stopped: every report answered as stored has been committed by now.
        await Store.DisposeAsync().ConfigureAwait(false);
        limits.Dispose();
        await log.DisposeAsync().ConfigureAwait(false);
        stopping.Dispose();
    }

    private static Action<string> Sink(ServerOptions options)
    {
        if (options.ConsoleLogging)
            return line => Console.Out.WriteLine(DateTime.Now.ToString("HH:mm:ss ", CultureInfo.InvariantCulture) + line);
        if (options.LogTo is { } writer)
            return line => { lock (writer) writer.WriteLine(line); };
        return _ => { };
    }

    private async Task MeasureAsync(long quota)
    {
        try
        {
            var bytes = await Store.MeasureBytesAsync(stopping.Token).ConfigureAwait(false);
            Interlocked.Exchange(ref storeBytes, bytes);
            overQuota = bytes >= quota;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Keep the last verdict; a store that is down shows up in the reports' own answers.
            log.Fault("store size could not be measured", e.GetType().Name + ": " + e.Message.ReplaceLineEndings(" "));
        }
    }

    private async Task WatchQuotaAsync(long quota, TimeSpan interval)
    {
        using var timer = new PeriodicTimer(interval);
        try
        {
            while (await timer.WaitForNextTickAsync(stopping.Token).ConfigureAwait(false)) await MeasureAsync(quota).ConfigureAwait(false);
        }
        catch (OperationCanceledException) { }
    }

    private void Map(ServerOptions options)
    {
        app.MapPost("/AddEvent", async (HttpContext context, IReportStore store) =>
        {
            var received = DateTimeOffset.UtcNow;
            if (!limits.TryAdmit(context.Connection.RemoteIpAddress, out var wait))
            {
                log.RateLimited();
                context.Response.Headers.RetryAfter = ReportLimits.Header(wait);
                return Results.Text("too many reports: try again later", statusCode: 429);
            }
            if (!IsJson(context.Request.ContentType))
                return Malformed("the content type must be application/json");
            if (context.Request.ContentLength > MaxReportBytes)
                return Malformed($"the body is larger than {MaxReportBytes} bytes");
            byte[]? body;
            try
            {
                body = await ReadAtMostAsync(context.Request.Body, MaxReportBytes, context.RequestAborted);
            }
            catch (BadHttpRequestException e)
            {
                log.Fault("report bodies that arrived too slowly or broke off", e.Message);
                return Results.Text("bad report: the body did not arrive in time", statusCode: 400);
            }
            catch (Exception e) when (e is OperationCanceledException or IOException)
            {
                log.Fault("reports abandoned by the client", e.Message);
                return Results.Empty;
            }
            if (body is null)
                return Malformed($"the body is larger than {MaxReportBytes} bytes");
            if (!EventReport.TryParse(body, out var report, out var problem))
                return Malformed(problem);
            if (overQuota)
            {
                log.OverQuota(Interlocked.Read(ref storeBytes), options.QuotaBytes);
                return Results.Text("not stored: the report store is full", statusCode: 507);
            }
            try
            {
                // Deliberately not tied to the request: once accepted, a report is stored even if the client goes away.
                await store.AddAsync(report, received);
            }
            catch (StoreUnavailableException e)
            {
                log.Unavailable();
                log.Fault("reports the store could not take", e.Message);
                context.Response.Headers.RetryAfter = "5";
                return Results.Text("not stored: the report store is unavailable, try again later", statusCode: 503);
            }
            catch (StoreFullException e)
            {
                log.Fault("reports refused for a full disk", e.Message);
                return Results.Text("not stored: the report store is full", statusCode: 507);
            }
            catch (Exception e)
            {
                log.Failed();
                log.Fault("reports that failed in the store", e.GetType().Name + ": " + e.Message.ReplaceLineEndings(" "));
                return Results.Text("not stored", statusCode: 500);
            }
            log.Stored();
            return Results.Text("ok");
        });

        var minutes = options.AdMinutes.ToString(CultureInfo.InvariantCulture);
        app.MapPost("/get_ElectionAdTime", () => Results.Text(minutes));

        app.MapMethods("/privacypolicy.html", [HttpMethods.Get, HttpMethods.Head], (HttpContext context) =>
        {
            context.Response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'";
            context.Response.Headers.XContentTypeOptions = "nosniff";
            return Results.Content(PrivacyPolicy.Html, "text/html; charset=utf-8");
        });
    }

    private IResult Malformed(string problem)
    {
        log.Malformed();
        return Results.Text("bad report: " + problem, statusCode: 400);
    }

    private static bool IsJson(string? contentType) =>
        MediaTypeHeaderValue.TryParse(contentType, out var type)
        && type.MediaType.Equals("application/json", StringComparison.OrdinalIgnoreCase)
        && (!type.Charset.HasValue || type.Charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase));

    /// <summary>The whole body when it has at most <paramref name="limit"/> bytes, else null (the rest is not read).</summary>
    private static async Task<byte[]?> ReadAtMostAsync(Stream body, int limit, CancellationToken cancel)
    {
        var buffer = new byte[limit + 1];
        int filled = 0, count;
        while (filled < buffer.Length && (count = await body.ReadAsync(buffer.AsMemory(filled), cancel)) > 0) filled += count;
        return filled > limit ? null : buffer[..filled];
    }
}
