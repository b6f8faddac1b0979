using System.Security.Cryptography.X509Certificates;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Electoral.Net.Tests;

/// <summary>
/// A real HTTPS server on 127.0.0.1 with a few canned answers, for driving web requests through every outcome.
/// </summary>
internal sealed class LoopbackServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private int requests;

    private LoopbackServer(WebApplication app, X509Certificate2 certificate)
    {
        this.app = app;
        Certificate = certificate;
    }

    public X509Certificate2 Certificate { get; }

    public string BaseAddress { get; private set; } = "";

    /// <summary>Requests that reached a handler (a refused TLS handshake never gets here).</summary>
    public int Requests => Volatile.Read(ref requests);

    /// <summary>Completed when a request to /silent was abandoned by the client.</summary>
    public TaskCompletionSource SilentAbandoned { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>What the last request to /echo carried.</summary>
    public EchoedRequest? LastEcho { get; private set; }

    public string Url(string path) => BaseAddress + path;

    public static async Task<LoopbackServer> StartAsync(X509Certificate2? certificate = null)
    {
        certificate ??= TestCertificates.Create();
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0, l => l.UseHttps(certificate)));
        var app = builder.Build();
        var server = new LoopbackServer(app, certificate);
        app.Use(async (context, next) => { Interlocked.Increment(ref server.requests); await next(context); });
        app.MapPost("/hello", () => Results.Text("ok-body", "text/plain"));
        app.MapPost("/empty", () => Results.Ok());
        app.MapPost("/missing", () => Results.NotFound());
        app.MapPost("/boom", () => Results.StatusCode(500));
        app.MapPost("/moved", () => Results.Redirect("/hello", permanent: false, preserveMethod: true));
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
        app.MapPost("/echo", async context =>
        {
            using var body = new MemoryStream();
            await context.Request.Body.CopyToAsync(body);
            server.LastEcho = new EchoedRequest(
                context.Request.Method,
                context.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase),
                body.ToArray());
            await context.Response.WriteAsync("echoed");
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        server.BaseAddress = address.Replace("[::]", "127.0.0.1").TrimEnd('/');
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        using var stopping = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        await app.StopAsync(stopping.Token);
        await app.DisposeAsync();
    }
}

internal sealed record EchoedRequest(string Method, IReadOnlyDictionary<string, string> Headers, byte[] Body);
