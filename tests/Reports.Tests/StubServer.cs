using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Electoral.Reports.Tests;

/// <summary>
/// A small HTTPS server on 127.0.0.1 that records every report it gets and answers by the first path segment:
/// /relay/AddEvent passes the report on to the real endpoint server and returns its answer; /empty answers 200 with
/// no body; /text answers 200 with text that is not JSON; /truncated promises a body and breaks off; /hold never
/// answers until the client gives up.
/// </summary>
internal sealed class StubServer : IAsyncDisposable
{
    public const string NotJson = "thanks <b>not JSON</b>";

    private readonly WebApplication app;
    private readonly HttpClient relay;
    private readonly ConcurrentQueue<ReceivedReport> received = new();
    private int abandoned;

    private StubServer(WebApplication app, HttpClient relay)
    {
        this.app = app;
        this.relay = relay;
    }

    public string Address { get; private set; } = "";

    /// <summary>Where /relay passes reports on to (the real server's base address).</summary>
    public string? RelayTo { get; set; }

    public IReadOnlyList<ReceivedReport> Received => received.ToArray();

    /// <summary>Held requests that the client abandoned before any answer.</summary>
    public int Abandoned => Volatile.Read(ref abandoned);

    public static async Task<StubServer> StartAsync(X509Certificate2 certificate)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0, l => l.UseHttps(certificate)));
        var app = builder.Build();
        var handler = new SocketsHttpHandler();
        handler.SslOptions.RemoteCertificateValidationCallback = (_, presented, _, errors) =>
            errors == SslPolicyErrors.None || (presented is not null && presented.GetRawCertData().AsSpan().SequenceEqual(certificate.RawData));
        var server = new StubServer(app, new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(20) });
        app.MapPost("/{mode}/AddEvent", (Func<HttpContext, string, Task>)server.AnswerAsync);
        await app.StartAsync();
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        server.Address = "https://127.0.0.1:" + new Uri(bound).Port;
        return server;
    }

    public string Base(string mode) => Address + "/" + mode;

    private async Task AnswerAsync(HttpContext context, string mode)
    {
        using var body = new MemoryStream();
        await context.Request.Body.CopyToAsync(body, context.RequestAborted);
        var headers = context.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        received.Enqueue(new ReceivedReport(context.Request.Method, context.Request.Path.Value ?? "", headers, body.ToArray()));

        switch (mode)
        {
            case "relay":
                var content = new ByteArrayContent(body.ToArray());
                content.Headers.TryAddWithoutValidation("Content-Type", context.Request.ContentType);
                using (var answer = await relay.PostAsync(RelayTo + "/AddEvent", content, context.RequestAborted))
                {
                    context.Response.StatusCode = (int)answer.StatusCode;
                    await context.Response.Body.WriteAsync(await answer.Content.ReadAsByteArrayAsync(context.RequestAborted), context.RequestAborted);
                }
                break;
            case "empty":
                break;
            case "text":
                await context.Response.WriteAsync(NotJson, context.RequestAborted);
                break;
            case "truncated":
                context.Response.ContentLength = 100;
                await context.Response.Body.WriteAsync(Encoding.ASCII.GetBytes("0123456789"), context.RequestAborted);
                await context.Response.Body.FlushAsync(context.RequestAborted);
                // Let the status line and the first bytes reach the client before the connection drops.
                await Task.Delay(150, context.RequestAborted);
                context.Abort();
                break;
            case "hold":
                try { await Task.Delay(Timeout.Infinite, context.RequestAborted); }
                catch (OperationCanceledException) { Interlocked.Increment(ref abandoned); }
                break;
            default:
                context.Response.StatusCode = 404;
                break;
        }
    }

    public async ValueTask DisposeAsync()
    {
        using var stopping = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        await app.StopAsync(stopping.Token);
        await app.DisposeAsync();
        relay.Dispose();
    }
}

internal sealed record ReceivedReport(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body);
