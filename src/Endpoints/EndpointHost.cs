using System.Globalization;
using System.Net;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Https;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Electoral.EndpointServer;

/// <summary>
/// The running endpoint server: HTTPS on a loopback port with the data directory's certificate, answering
/// POST /AddEvent, POST /get_ElectionAdTime and GET/HEAD /privacypolicy.html (<see cref="EndpointHandlers"/>), with
/// GET /alive, /health and /metrics for its operators. It keeps nothing between requests
/// but its rate limits, so several servers can share one PostgreSQL store behind a proxy.
/// </summary>
public sealed class EndpointHost : IAsyncDisposable
{
    /// <summary>The largest win-report body accepted.</summary>
    public const int MaxReportBytes = EndpointHandlers.MaxReportBytes;

    private readonly WebApplication app;
    private readonly ServerLog log;
    private readonly ReportLimits limits;
    private readonly CancellationTokenSource stopping = new();
    private readonly StoreQuota quota;
    private Task watchingQuota = Task.CompletedTask;
    private int disposed;

    private EndpointHost(WebApplication app, IReportStore store, ServerLog log, ReportLimits limits, StoreQuota quota, string certificatePath, bool certificateCreated)
    {
        this.app = app;
        this.log = log;
        this.limits = limits;
        this.quota = quota;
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

    /// <summary>Where GET /metrics is served, e.g. https://127.0.0.1:5443/metrics; null when it is switched off.</summary>
    public string? MetricsAddress { get; private set; }

    /// <summary>The server's metrics.</summary>
    public EndpointMetrics Metrics { get; private set; } = null!;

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
            // The framework's own configuration (appsettings.json, ASPNETCORE_* variables) is dropped: a "Kestrel"
            // section there would open listeners of its own beside the one below. The server's settings are its options.
            builder.Configuration.Sources.Clear();
            builder.Logging.ClearProviders();
            builder.Logging.AddProvider(new FaultLoggerProvider(log));
            var cap = options.MaxConnections ?? FileHandleLimit.DefaultConnectionCap(FileHandleLimit.Current());
            var metrics = new EndpointMetrics();
            var separateMetrics = options.Metrics && options.MetricsPort is { } metricsPort && (metricsPort == 0 || metricsPort != options.Port);
            ListenOptions? main = null, metricsListener = null;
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
                void Secure(ListenOptions listen, bool forMetrics)
                {
                    // HTTP/1.1 only: the map and the proxy speak it, and without HTTP/2 a client cannot open and reset
                    // streams faster than they are served (Kestrel's own guard against that depends on timing).
                    listen.Protocols = Microsoft.AspNetCore.Server.Kestrel.Core.HttpProtocols.Http1;
                    listen.Use(next => async connection =>
                    {
                        if (forMetrics) connection.Items[MetricsListenerKey] = true;
                        metrics.ConnectionOpened();
                        try { await next(connection).ConfigureAwait(false); }
                        finally { metrics.ConnectionClosed(); }
                    });
                    listen.Use(PlainTextGuard.Create(options.IdleTimeout, log));
                    listen.UseHttps(new HttpsConnectionAdapterOptions { ServerCertificate = certificate, HandshakeTimeout = options.IdleTimeout });
                }
                kestrel.Listen(IPAddress.Loopback, options.Port, listen =>
                {
                    main = listen;
                    Secure(listen, forMetrics: false);
                });
                if (separateMetrics)
                {
                    kestrel.Listen(IPAddress.Loopback, options.MetricsPort!.Value, listen =>
                    {
                        metricsListener = listen;
                        Secure(listen, forMetrics: true);
                    });
                }
            });
            var quota = new StoreQuota(options.QuotaBytes);
            builder.Services.AddSingleton(store);
            builder.Services.AddSingleton(metrics);
            builder.Services.AddSingleton(new AdTime(options.AdMinutes));
            builder.Services.AddSingleton(new ReportServices(store, limits, log, metrics, quota));
            builder.Services.AddHealthChecks()
                .AddCheck("process", () => HealthCheckResult.Healthy(), tags: [AliveTag])
                .AddCheck<StoreHealthCheck>("store");
            var app = builder.Build();
            var host = new EndpointHost(app, store, log, limits, quota, ServerCertificate.CertificatePath(options.DataDirectory), created)
            {
                ConnectionCap = cap,
                SetAsideTo = setAside,
                Metrics = metrics,
            };
            if (options.BehindProxy)
                app.UseForwardedHeaders(new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor });
            if (separateMetrics)
            {
                // The metrics port answers /metrics only, and the server's own port does not answer it.
                app.Use((context, next) =>
                {
                    var onMetricsPort = context.Features.Get<IConnectionItemsFeature>()?.Items.ContainsKey(MetricsListenerKey) == true;
                    if (onMetricsPort == context.Request.Path.Equals("/metrics", StringComparison.OrdinalIgnoreCase)) return next(context);
                    context.Response.StatusCode = StatusCodes.Status404NotFound;
                    return Task.CompletedTask;
                });
            }
            // None of these count toward the rate limits: those are taken by /AddEvent alone.
            app.MapEndpoints();
            app.MapHealthChecks("/alive", new HealthCheckOptions { Predicate = check => check.Tags.Contains(AliveTag), ResponseWriter = HealthAnswer.WriteAsync });
            app.MapHealthChecks("/health", new HealthCheckOptions { ResponseWriter = HealthAnswer.WriteAsync });
            if (options.Metrics) app.MapGet("/metrics", EndpointHandlers.Metrics);
            if (options.QuotaBytes > 0)
            {
                await host.MeasureAsync().ConfigureAwait(false);
                host.watchingQuota = host.WatchQuotaAsync(options.QuotaCheckInterval);
            }
            await app.StartAsync().ConfigureAwait(false);
            host.Address = "https://127.0.0.1:" + main!.IPEndPoint!.Port.ToString(CultureInfo.InvariantCulture);
            if (options.Metrics)
                host.MetricsAddress = (metricsListener is null ? host.Address : "https://127.0.0.1:" + metricsListener.IPEndPoint!.Port.ToString(CultureInfo.InvariantCulture)) + "/metrics";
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

    private const string AliveTag = "alive";
    private const string MetricsListenerKey = "electoral.metrics-listener";

    private async Task MeasureAsync()
    {
        try
        {
            this.quota.Measured(await Store.MeasureBytesAsync(stopping.Token).ConfigureAwait(false));
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Keep the last verdict; a store that is down shows up in the reports' own answers.
            log.Fault("store size could not be measured", e.GetType().Name + ": " + e.Message.ReplaceLineEndings(" "));
        }
    }

    private async Task WatchQuotaAsync(TimeSpan interval)
    {
        using var timer = new PeriodicTimer(interval);
        try
        {
            while (await timer.WaitForNextTickAsync(stopping.Token).ConfigureAwait(false)) await MeasureAsync().ConfigureAwait(false);
        }
        catch (OperationCanceledException) { }
    }
}
