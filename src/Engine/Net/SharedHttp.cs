using System.Net.Http;

namespace Electoral.Engine;

/// <summary>The one HTTP client every web request goes through, so connections are pooled and reused.</summary>
internal static class SharedHttp
{
    private static readonly Lazy<HttpClient> client = new(Create);

    internal static HttpClient Client => client.Value;

    private static HttpClient Create()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 10,
            UseCookies = false,
            // Pooled connections are renewed now and then so a changed address of the host is picked up.
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        handler.SslOptions.RemoteCertificateValidationCallback = (_, certificate, _, errors) => CertificateTrust.Accept(certificate, errors);
        // Each request carries its own time limit (WebRequest.TimeLimit), so the client's own is switched off.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
