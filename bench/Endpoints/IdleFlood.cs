using System.Diagnostics;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;

namespace Electoral.EndpointServer.Bench;

/// <summary>
/// The idle-connection attack against a server with its defaults: TLS connections that handshake and send
/// nothing, from this process, while one client already connected keeps asking. Reports what was held and
/// refused, the server's peak number of open files, and whether it stayed up.
/// </summary>
internal static class IdleFlood
{
    public static async Task<(int Held, int Refused, int PeakServerFiles, int ProbeAnswers, int ProbeFailures, bool ServerUp)> RunAsync(ServerProcess server, int pid, int connections)
    {
        var pinned = X509Certificate2.CreateFromPem(File.ReadAllText(server.CertificatePath));
        var handler = new SocketsHttpHandler { MaxConnectionsPerServer = 1 };
        handler.SslOptions.RemoteCertificateValidationCallback = (_, c, _, e) => e == SslPolicyErrors.None || (c is not null && c.GetRawCertData().AsSpan().SequenceEqual(pinned.RawData));
        using var probe = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(10) };
        using var done = new CancellationTokenSource();
        int answers = 0, failures = 0, peakFiles = 0;
        var probing = Task.Run(async () =>
        {
            while (!done.IsCancellationRequested)
            {
                try
                {
                    using var r = await probe.PostAsync(server.Url + "/get_ElectionAdTime", null);
                    if (r.IsSuccessStatusCode) answers++; else failures++;
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { failures++; }
                try { peakFiles = Math.Max(peakFiles, Directory.GetFiles($"/proc/{pid}/fd").Length); } catch (IOException) { }
                await Task.Delay(50);
            }
        });
        await Task.Delay(300);
        var held = new List<SslStream>();
        var refused = 0;
        using (var gate = new SemaphoreSlim(256))
            await Task.WhenAll(Enumerable.Range(0, connections).Select(async _ =>
            {
                await gate.WaitAsync();
                try
                {
                    var s = await HandshakeAsync(server.Port, pinned);
                    lock (held) { if (s is null) refused++; else held.Add(s); }
                }
                finally { gate.Release(); }
            }));
        await Task.Delay(1000);
        await done.CancelAsync();
        await probing;
        foreach (var s in held) s.Dispose();
        using var fresh = new HttpClient(new SocketsHttpHandler { SslOptions = handler.SslOptions }) { Timeout = TimeSpan.FromSeconds(10) };
        bool up;
        try { using var r = await fresh.PostAsync(server.Url + "/get_ElectionAdTime", null); up = r.IsSuccessStatusCode; }
        catch (HttpRequestException) { up = false; }
        return (held.Count, refused, peakFiles, answers, failures, up);
    }

    private static async Task<SslStream?> HandshakeAsync(int port, X509Certificate2 pinned)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            await socket.ConnectAsync(IPAddress.Loopback, port);
            var tls = new SslStream(new NetworkStream(socket, ownsSocket: true));
            try
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
                await tls.AuthenticateAsClientAsync(new SslClientAuthenticationOptions { TargetHost = "127.0.0.1", RemoteCertificateValidationCallback = (_, c, _, e) => e == SslPolicyErrors.None || (c is not null && c.GetRawCertData().AsSpan().SequenceEqual(pinned.RawData)) }, timeout.Token);
                return tls;
            }
            catch (Exception e) when (e is IOException or System.Security.Authentication.AuthenticationException or OperationCanceledException)
            {
                tls.Dispose();
                return null;
            }
        }
        catch (SocketException)
        {
            socket.Dispose();
            return null;
        }
    }
}
