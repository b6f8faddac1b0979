using System.Diagnostics;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using Xunit.Abstractions;

namespace Electoral.EndpointServer.Tests;

public sealed class IdleConnectionTests(ITestOutputHelper output)
{
    private const int Cap = 2_000;
    private const int Wanted = 20_000;
    private const int InFlight = 256;

    [Fact]
    public async Task Twenty_thousand_idle_TLS_connections_are_capped_and_the_server_keeps_answering_a_client_it_serves()
    {
        // Client and server sockets share this process's limit. Refused connections are closed at once, so at any
        // moment the client holds at most the cap plus the handshakes in flight, and the server as many.
        var limit = FileHandleLimit.RaiseTo(2 * (Cap + InFlight) + 1_000) ?? 4_096;
        Assert.True(limit >= 2 * (Cap + InFlight) + 1_000, $"the open-file limit ({limit}) is too low for this test");
        const int count = Wanted;
        output.WriteLine($"open-file limit {limit}: {count} idle connections against a cap of {Cap}");
        await using var server = await RunningServer.StartAsync(configure: o => o with { MaxConnections = Cap, IdleTimeout = TimeSpan.FromSeconds(4) });
        var port = server.Url("/").Port;

        // A client already being served: one kept-alive connection asking every 50 ms throughout.
        using var probe = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1, SslOptions = RunningServer.PinnedHandler(server.Host).SslOptions });
        using var flooding = new CancellationTokenSource();
        var probing = Task.Run(async () =>
        {
            var answers = new List<HttpStatusCode>();
            while (!flooding.IsCancellationRequested)
            {
                using var response = await probe.PostAsync(server.Url("/get_ElectionAdTime"), null);
                answers.Add(response.StatusCode);
                await Task.Delay(50);
            }
            return answers;
        });
        while (true)
        {
            await Task.Delay(20);
            if (probing.IsFaulted) await probing;
            if (server.Host.Address.Length > 0) break;
        }
        await Task.Delay(200);

        var held = new List<SslStream>();
        int refused = 0;
        var refusedIn = new List<double>();
        var clock = Stopwatch.StartNew();
        using (var gate = new SemaphoreSlim(InFlight))
        {
            var opening = Enumerable.Range(0, count).Select(async _ =>
            {
                await gate.WaitAsync();
                try
                {
                    var started = Stopwatch.GetTimestamp();
                    var stream = await HandshakeAsync(port);
                    lock (held)
                    {
                        if (stream is not null) held.Add(stream);
                        else
                        {
                            refused++;
                            refusedIn.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                        }
                    }
                }
                finally { gate.Release(); }
            }).ToList();
            await Task.WhenAll(opening);
        }
        var openedIn = clock.Elapsed;
        await flooding.CancelAsync();
        var answers = await probing;
        refusedIn.Sort();
        output.WriteLine($"{held.Count} handshaken and held, {refused} refused, in {openedIn.TotalSeconds:0.0} s; " +
                         $"refusal median {refusedIn[refusedIn.Count / 2]:0.0} ms; probe answers {answers.Count}, all 200: {answers.All(a => a == HttpStatusCode.OK)}");

        // On a busy machine the flood can outlast the idle time, and the first connections held are closed (making
        // room for later ones) before it ends: the cap bounds the connections open at once, counted now.
        var ends = held.Select(async s =>
        {
            var buffer = new byte[1];
            try { return await s.ReadAsync(buffer) == 0; }
            catch (IOException) { return true; }
        }).ToList();
        await Task.Delay(300);
        var open = ends.Count(e => !e.IsCompleted);
        output.WriteLine($"{open} of them still open at the end of the flood");
        Assert.InRange(open, 1, Cap - 1);
        Assert.Equal(count, held.Count + refused);
        Assert.True(refusedIn[refusedIn.Count / 2] < 1_000, "refusals were not at once");
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a));
        Assert.True(answers.Count >= 5, "the probe was not answered during the flood");

        // The idle ones are dropped after the idle timeout, and then new clients get in again.
        await Task.Delay(TimeSpan.FromSeconds(5));
        Assert.All(await Task.WhenAll(ends.TakeLast(50)).WaitAsync(TimeSpan.FromSeconds(5)), Assert.True);
        foreach (var s in held) s.Dispose();
        using var fresh = RunningServer.PinnedClient(server.Host);
        using var after = await fresh.PostAsync(server.Url("/get_ElectionAdTime"), null);
        Assert.Equal(HttpStatusCode.OK, after.StatusCode);
    }

    [Fact]
    public async Task Without_a_setting_the_connection_cap_comes_from_the_open_file_limit_and_stays_well_under_it()
    {
        await using var server = await RunningServer.StartAsync();
        var limit = FileHandleLimit.Current();

        Assert.NotNull(limit);
        Assert.Equal(FileHandleLimit.DefaultConnectionCap(limit), server.Host.ConnectionCap);
        Assert.InRange(server.Host.ConnectionCap, 64, limit.Value - FileHandleLimit.Reserve);
    }

    /// <summary>A TLS connection that completes its handshake and then sends nothing; null when the server closed it instead.</summary>
    private static async Task<SslStream?> HandshakeAsync(int port)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            await socket.ConnectAsync(IPAddress.Loopback, port);
            var tls = new SslStream(new NetworkStream(socket, ownsSocket: true));
            try
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
                await tls.AuthenticateAsClientAsync(new SslClientAuthenticationOptions
                {
                    TargetHost = "127.0.0.1",
                    RemoteCertificateValidationCallback = (_, _, _, _) => true,
                }, timeout.Token);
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
