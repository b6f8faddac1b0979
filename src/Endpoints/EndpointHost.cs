using System.Globalization;
using System.Net;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Net.Http.Headers;

namespace Electoral.EndpointServer;

/// <summary>
/// The running endpoint server: HTTPS on a loopback port with the data directory's certificate, answering
/// POST /AddEvent, POST /get_ElectionAdTime and GET /privacypolicy.html.
/// </summary>
public sealed class EndpointHost : IAsyncDisposable
{
    /// <summary>The largest win-report body accepted.</summary>
    public const int MaxReportBytes = 4096;

    private readonly WebApplication app;

    private EndpointHost(WebApplication app, ReportStore store, string certificatePath, bool certificateCreated)
    {
        this.app = app;
        Store = store;
        CertificatePath = certificatePath;
        CertificateCreated = certificateCreated;
    }

    /// <summary>The server's base address, e.g. https://127.0.0.1:5443.</summary>
    public string Address { get; private set; } = "";

    /// <summary>The public certificate file the program pins.</summary>
    public string CertificatePath { get; }

    public bool CertificateCreated { get; }

    public ReportStore Store { get; }

    public static async Task<EndpointHost> StartAsync(ServerOptions options)
    {
        var certificate = ServerCertificate.LoadOrCreate(options.DataDirectory, out var created);
        var store = new ReportStore(Path.Combine(options.DataDirectory, ReportStore.FileName));
        try
        {
            var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
            builder.Logging.ClearProviders();
            if (options.ConsoleLogging)
            {
                builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; });
                builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
            }
            builder.WebHost.ConfigureKestrel(kestrel =>
            {
                kestrel.AddServerHeader = false;
                // A backstop for every endpoint; /AddEvent enforces its own, smaller limit.
                kestrel.Limits.MaxRequestBodySize = 64 * 1024;
                kestrel.Listen(IPAddress.Loopback, options.Port, listen => listen.UseHttps(certificate));
            });
            builder.Services.AddSingleton(store);
            var app = builder.Build();
            Map(app, options);
            var host = new EndpointHost(app, store, ServerCertificate.CertificatePath(options.DataDirectory), created);
            await app.StartAsync().ConfigureAwait(false);
            var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
            host.Address = "https://127.0.0.1:" + new Uri(bound).Port.ToString(CultureInfo.InvariantCulture);
            return host;
        }
        catch
        {
            await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        using (var stopping = new CancellationTokenSource(TimeSpan.FromSeconds(5)))
            await app.StopAsync(stopping.Token).ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        // Only after the server has stopped: every report answered as stored has been committed by now.
        await Store.DisposeAsync().ConfigureAwait(false);
    }

    private static void Map(WebApplication app, ServerOptions options)
    {
        var reports = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Electoral.Endpoints.Reports");

        app.MapPost("/AddEvent", async (HttpContext context, ReportStore store) =>
        {
            var received = DateTimeOffset.UtcNow;
            if (!IsJson(context.Request.ContentType))
                return Results.Text("bad report: the content type must be application/json", statusCode: 400);
            if (context.Request.ContentLength > MaxReportBytes)
                return Results.Text($"bad report: the body is larger than {MaxReportBytes} bytes", statusCode: 400);
            var body = await ReadAtMostAsync(context.Request.Body, MaxReportBytes, context.RequestAborted);
            if (body is null)
                return Results.Text($"bad report: the body is larger than {MaxReportBytes} bytes", statusCode: 400);
            if (!EventReport.TryParse(body, out var report, out var problem))
                return Results.Text("bad report: " + problem, statusCode: 400);
            try
            {
                // Deliberately not tied to the request: once accepted, a report is stored even if the client goes away.
                await store.AddAsync(report, received);
            }
            catch (Exception e)
            {
                reports.LogError(e, "A report could not be stored");
                return Results.Text("not stored", statusCode: 500);
            }
            reports.LogInformation("Stored report {Event} / {Action} / {Date} / {AppID}", report.Event, report.Action, report.Date, report.AppID);
            return Results.Text("ok");
        });

        var minutes = options.AdMinutes.ToString(CultureInfo.InvariantCulture);
        app.MapPost("/get_ElectionAdTime", () => Results.Text(minutes));

        app.MapGet("/privacypolicy.html", (HttpContext context) =>
        {
            context.Response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'";
            context.Response.Headers.XContentTypeOptions = "nosniff";
            return Results.Content(PrivacyPolicy.Html, "text/html; charset=utf-8");
        });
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
