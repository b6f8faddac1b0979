using System.Security.Cryptography.X509Certificates;
using System.Text;
using Electoral.TestSupport;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Electoral.Net.Tests;

/// <summary>
/// The shared loopback TLS server with a few canned answers, for driving web requests through every outcome.
/// </summary>
internal sealed class LoopbackServer : IAsyncDisposable
{
    private LoopbackTlsServer host = null!;
    private int requests;

    public X509Certificate2 Certificate => host.Certificate;

    public string BaseAddress => host.BaseAddress;

    /// <summary>Requests that reached a handler (a refused TLS handshake never gets here).</summary>
    public int Requests => Volatile.Read(ref requests);

    /// <summary>Completed when a request to /silent was abandoned by the client.</summary>
    public TaskCompletionSource SilentAbandoned { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>What the last request to /echo carried.</summary>
    public EchoedRequest? LastEcho { get; private set; }

    public string Url(string path) => BaseAddress + path;

    public static async Task<LoopbackServer> StartAsync(X509Certificate2? certificate = null)
    {
        var server = new LoopbackServer();
        server.host = await LoopbackTlsServer.StartAsync(server.Map, certificate);
        return server;
    }

    private void Map(WebApplication app)
    {
        var server = this;
        app.Use(async (context, next) => { Interlocked.Increment(ref server.requests); await next(context); });
        app.MapPost("/hello", () => Results.Text("ok-body", "text/plain"));
        app.MapPost("/empty", () => Results.Ok());
        app.MapPost("/missing", () => Results.NotFound());
        app.MapPost("/boom", () => Results.StatusCode(500));
        app.MapPost("/moved", () => Results.Redirect("/hello", permanent: false, preserveMethod: true));
        // A redirect with the status and address the query gives; /loop redirects to itself.
        app.MapMethods("/redirect", ["GET", "POST"], (HttpContext context) =>
        {
            context.Response.StatusCode = int.Parse(context.Request.Query["status"]!, System.Globalization.CultureInfo.InvariantCulture);
            context.Response.Headers.Location = context.Request.Query["to"].ToString();
        });
        app.MapPost("/loop", () => Results.Redirect("/loop", permanent: false, preserveMethod: true));
        app.MapPost("/truncated", async context =>
        {
            context.Response.ContentLength = 100;
            await context.Response.Body.WriteAsync(Encoding.ASCII.GetBytes("0123456789"));
            await context.Response.Body.FlushAsync();
            // Let the status line and the first bytes reach the client before the connection drops.
            await Task.Delay(150);
            context.Abort();
        });
        app.MapPost("/silent", async context =>
        {
            try { await Task.Delay(Timeout.Infinite, context.RequestAborted); }
            catch (OperationCanceledException) { server.SilentAbandoned.TrySetResult(); }
        });
        app.MapMethods("/echo", ["GET", "POST"], async context =>
        {
            using var body = new MemoryStream();
            await context.Request.Body.CopyToAsync(body);
            server.LastEcho = new EchoedRequest(
                context.Request.Method,
                context.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase),
                body.ToArray());
            await context.Response.WriteAsync("echoed");
        });
    }

    public ValueTask DisposeAsync() => host.DisposeAsync();
}

internal sealed record EchoedRequest(string Method, IReadOnlyDictionary<string, string> Headers, byte[] Body);
