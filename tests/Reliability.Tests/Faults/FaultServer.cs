using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Electoral.TestSupport;

namespace Electoral.Reliability.Tests.Faults;

public enum Fault
{
    /// <summary>Nothing listens on the port: connections are refused.</summary>
    Refuses,

    /// <summary>Every request is answered "500 Internal Server Error".</summary>
    Answers500,

    /// <summary>TLS is set up, then random bytes come back instead of an HTTP answer.</summary>
    AnswersGarbage,

    /// <summary>Random bytes come back where the TLS handshake should be.</summary>
    AnswersGarbageWithoutTls,

    /// <summary>200 with a body that is neither a number of minutes nor anything else the program knows.</summary>
    AnswersNonsenseBody,

    /// <summary>TLS is set up and the request read, then nothing comes back until the client gives up.</summary>
    Hangs,
}

/// <summary>A misbehaving HTTPS endpoint on 127.0.0.1, with a self-signed certificate the program can pin.</summary>
public sealed class FaultServer : IDisposable
{
    private readonly Fault fault;
    private readonly TcpListener? listener;
    private readonly X509Certificate2 certificate;
    private readonly CancellationTokenSource stop = new();
    private readonly List<TcpClient> held = new();
    private int requests;

    public FaultServer(Fault fault, string certificateFile)
    {
        this.fault = fault;
        certificate = TestCertificate.Create("electoral-fault-server");
        File.WriteAllText(certificateFile, certificate.ExportCertificatePem());
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        if (fault == Fault.Refuses)
        {
            probe.Stop();
            return;
        }
        listener = probe;
        _ = AcceptLoop();
    }

    public int Port { get; }

    public string Address => "https://127.0.0.1:" + Port;

    /// <summary>Requests that reached the server (for the faults that get that far).</summary>
    public int Requests => Volatile.Read(ref requests);

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener!.AcceptTcpClientAsync(stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var network = client.GetStream();
            if (fault == Fault.AnswersGarbageWithoutTls)
            {
                Interlocked.Increment(ref requests);
                await network.WriteAsync(Garbage(), stop.Token);
                client.Dispose();
                return;
            }
            var tls = new SslStream(network, leaveInnerStreamOpen: false);
            await tls.AuthenticateAsServerAsync(new SslServerAuthenticationOptions { ServerCertificate = certificate }, stop.Token);
            while (await ReadRequest(tls))
            {
                Interlocked.Increment(ref requests);
                switch (fault)
                {
                    case Fault.Answers500:
                        await Answer(tls, "500 Internal Server Error", "");
                        break;
                    case Fault.AnswersNonsenseBody:
                        await Answer(tls, "200 OK", "<html>\u00ff\u0000 minutes?</html>");
                        break;
                    case Fault.AnswersGarbage:
                        await tls.WriteAsync(Garbage(), stop.Token);
                        client.Dispose();
                        return;
                    case Fault.Hangs:
                        lock (held) held.Add(client);
                        return;
                }
            }
            client.Dispose();
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException or System.Security.Authentication.AuthenticationException)
        {
            client.Dispose();
        }
    }

    /// <summary>Reads one request (headers and a Content-Length body); false when the client has closed.</summary>
    private async Task<bool> ReadRequest(Stream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(head))
        {
            if (await stream.ReadAsync(one, stop.Token) == 0) return false;
            head.Add(one[0]);
            if (head.Count > 64 * 1024) return false;
        }
        var text = Encoding.ASCII.GetString(head.ToArray());
        var length = text.Split("\r\n").Select(l => l.Split(':', 2)).Where(p => p.Length == 2 && p[0].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            .Select(p => int.Parse(p[1].Trim(), System.Globalization.CultureInfo.InvariantCulture)).FirstOrDefault();
        var body = new byte[length];
        await stream.ReadExactlyAsync(body, stop.Token);
        return true;
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    private async Task Answer(Stream stream, string status, string body)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        var head = $"HTTP/1.1 {status}\r\nContent-Type: text/html\r\nContent-Length: {bytes.Length}\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
        await stream.WriteAsync(bytes, stop.Token);
        await stream.FlushAsync(stop.Token);
    }

    private static byte[] Garbage()
    {
        var bytes = new byte[512];
        Random.Shared.NextBytes(bytes);
        bytes[0] = 0x7F; // neither a TLS record type nor the start of "HTTP/"
        return bytes;
    }

    public void Dispose()
    {
        stop.Cancel();
        listener?.Stop();
        lock (held)
        {
            foreach (var c in held) c.Dispose();
            held.Clear();
        }
        certificate.Dispose();
    }
}
