using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Electoral.Game.Tests.Ads;

/// <summary>
/// A small HTTPS server on 127.0.0.1 with a self-signed certificate, answering every request with the status and
/// body the test sets. The program's web client trusts it through the pinned-certificate setting.
/// </summary>
internal sealed class AdTimeServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly X509Certificate2 certificate = CreateCertificate();
    private readonly CancellationTokenSource stopping = new();
    private readonly string? pinBefore = Environment.GetEnvironmentVariable(Electoral.Engine.Endpoints.PinnedCertificateVariable);
    private readonly List<Received> received = new();

    public AdTimeServer()
    {
        PinPath = Path.Combine(Path.GetTempPath(), $"electoral-adtime-{Guid.NewGuid():N}.pem");
        File.WriteAllText(PinPath, certificate.ExportCertificatePem());
        Environment.SetEnvironmentVariable(Electoral.Engine.Endpoints.PinnedCertificateVariable, PinPath);
        listener.Start();
        BaseAddress = $"https://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        _ = Task.Run(AcceptAsync);
    }

    public string BaseAddress { get; }

    public string PinPath { get; }

    public int Status { get; set; } = 200;

    public string Body { get; set; } = "";

    public IReadOnlyList<Received> Requests { get { lock (received) return received.ToList(); } }

    internal sealed record Received(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body);

    private async Task AcceptAsync()
    {
        while (!stopping.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stopping.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                await using var tls = new SslStream(client.GetStream());
                await tls.AuthenticateAsServerAsync(certificate);
                var head = await ReadHeadAsync(tls);
                var lines = head.Split("\r\n");
                var requestLine = lines[0].Split(' ');
                var headers = lines.Skip(1).Where(l => l.Contains(':'))
                    .ToDictionary(l => l[..l.IndexOf(':')].Trim(), l => l[(l.IndexOf(':') + 1)..].Trim(), StringComparer.OrdinalIgnoreCase);
                var body = new byte[headers.TryGetValue("Content-Length", out var length) ? int.Parse(length) : 0];
                await tls.ReadExactlyAsync(body);
                lock (received) received.Add(new Received(requestLine[0], requestLine[1], headers, body));

                var reply = Encoding.UTF8.GetBytes(Body);
                var reason = Status == 200 ? "OK" : Status == 500 ? "Internal Server Error" : "Status";
                var response = $"HTTP/1.1 {Status} {reason}\r\nContent-Type: text/plain\r\nContent-Length: {reply.Length}\r\nConnection: close\r\n\r\n";
                await tls.WriteAsync(Encoding.ASCII.GetBytes(response));
                await tls.WriteAsync(reply);
                await tls.FlushAsync();
            }
            catch (Exception e) when (e is IOException or System.Security.Authentication.AuthenticationException or ObjectDisposedException)
            {
                // The client went away; nothing to answer.
            }
        }
    }

    private static async Task<string> ReadHeadAsync(Stream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < 16384)
        {
            if (await stream.ReadAsync(one) == 0) break;
            head.Add(one[0]);
            int n = head.Count;
            if (n >= 4 && head[n - 4] == '\r' && head[n - 3] == '\n' && head[n - 2] == '\r' && head[n - 1] == '\n') break;
        }
        return Encoding.ASCII.GetString(head.ToArray());
    }

    private static X509Certificate2 CreateCertificate()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=electoral-adtime-test", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(7));
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pkcs12), null);
    }

    public void Dispose()
    {
        stopping.Cancel();
        listener.Stop();
        Environment.SetEnvironmentVariable(Electoral.Engine.Endpoints.PinnedCertificateVariable, pinBefore);
        try { File.Delete(PinPath); } catch (IOException) { }
        certificate.Dispose();
    }
}
