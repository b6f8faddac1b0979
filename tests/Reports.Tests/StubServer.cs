using System.Collections.Concurrent;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Electoral.TestSupport;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Electoral.Reports.Tests;

/// <summary>
/// The shared loopback HTTPS server, recording every report it gets and answering by the first path segment:
/// /relay/AddEvent passes the report on to the real endpoint server and returns its answer; /empty answers 200 with
/// no body; /text answers 200 with text that is not JSON; /truncated promises a body and breaks off; /hold never
/// answers until the client gives up.
/// </summary>
internal sealed class StubServer : IAsyncDisposable
{
    public const string NotJson = "thanks <b>not JSON</b>";

    private LoopbackTlsServer host = null!;
    private readonly HttpClient relay;
    private readonly ConcurrentQueue<ReceivedReport> received = new();
    private int abandoned;

    private StubServer(HttpClient relay) => this.relay = relay;

    public string Address => host.BaseAddress;

    /// <summary>Where /relay passes reports on to (the real server's base address).</summary>
    public string? RelayTo { get; set; }

    public IReadOnlyList<ReceivedReport> Received => received.ToArray();

    /// <summary>Held requests that the client abandoned before any answer.</summary>
    public int Abandoned => Volatile.Read(ref abandoned);

    public static async Task<StubServer> StartAsync(X509Certificate2 certificate)
    {
        var handler = new SocketsHttpHandler();
        handler.SslOptions.RemoteCertificateValidationCallback = (_, presented, _, errors) =>
            errors == SslPolicyErrors.None || (presented is not null && presented.GetRawCertData().AsSpan().SequenceEqual(certificate.RawData));
        var server = new StubServer(new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(20) });
        server.host = await LoopbackTlsServer.StartAsync(app => app.MapPost("/{mode}/AddEvent", (Func<HttpContext, string, Task>)server.AnswerAsync), certificate);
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
        await host.DisposeAsync();
        relay.Dispose();
    }
}

internal sealed record ReceivedReport(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body);
