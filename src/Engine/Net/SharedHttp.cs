using System.Collections.Concurrent;
using System.Net.Http;

namespace Electoral.Engine;

/// <summary>
/// The HTTP clients web requests go through: one per pinned certificate (none included), so connections are pooled
/// and reused and a certificate trusted for one runtime is never trusted for another.
/// </summary>
internal static class SharedHttp
{
    private static readonly ConcurrentDictionary<string, Lazy<HttpClient>> clients = new(StringComparer.Ordinal);

    internal static HttpClient For(string? pinnedCertificatePath) =>
        clients.GetOrAdd(pinnedCertificatePath ?? "", path => new Lazy<HttpClient>(() => Create(path.Length == 0 ? null : path))).Value;

    private static HttpClient Create(string? pinnedCertificatePath)
    {
        var handler = new SocketsHttpHandler
        {
            // A redirect could send a report to another host, or turn the POST into a GET: WebRequest follows the few
            // it accepts itself (same HTTPS origin, same method and body).
            AllowAutoRedirect = false,
            UseCookies = false,
            // Pooled connections are renewed now and then so a changed address of the host is picked up.
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        handler.SslOptions.RemoteCertificateValidationCallback =
            (_, certificate, _, errors) => CertificateTrust.Accept(certificate, errors, pinnedCertificatePath);
        // Each request carries its own time limit (EndpointSettings.TimeLimit), so the client's own is switched off.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
