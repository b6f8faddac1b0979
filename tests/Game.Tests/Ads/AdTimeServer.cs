using System.Text;
using Electoral.Engine;
using Electoral.TestSupport;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Electoral.Game.Tests.Ads;

/// <summary>
/// The shared loopback HTTPS server answering every request with the status and body the test sets, recording what
/// it got. A runtime trusts it through <see cref="Endpoints"/>.
/// </summary>
internal sealed class AdTimeServer : IDisposable
{
    private readonly List<Received> received = new();
    private readonly LoopbackTlsServer host;

    public AdTimeServer() => host = LoopbackTlsServer.Start(app => app.Run(AnswerAsync));

    public string BaseAddress => host.BaseAddress;

    public EndpointSettings Endpoints => host.Endpoints;

    public int Status { get; set; } = 200;

    public string Body { get; set; } = "";

    public IReadOnlyList<Received> Requests { get { lock (received) return received.ToList(); } }

    internal sealed record Received(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body);

    private async Task AnswerAsync(HttpContext context)
    {
        using var body = new MemoryStream();
        await context.Request.Body.CopyToAsync(body);
        var headers = context.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        lock (received) received.Add(new Received(context.Request.Method, context.Request.Path.Value ?? "", headers, body.ToArray()));
        context.Response.StatusCode = Status;
        context.Response.ContentType = "text/plain";
        await context.Response.Body.WriteAsync(Encoding.UTF8.GetBytes(Body));
    }

    public void Dispose() => host.Dispose();
}
