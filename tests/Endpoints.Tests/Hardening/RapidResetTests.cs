using System.Buffers.Binary;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Text;

namespace Electoral.EndpointServer.Tests;

/// <summary>
/// A client that opens HTTP/2 streams and resets each at once (HEADERS then RST_STREAM, as fast as it can write) gets
/// no stream at all: the server speaks HTTP/1.1 only, so the cut-off is the same every run, at the first byte.
/// </summary>
public sealed class RapidResetTests
{
    private const int Pairs = 20_000;

    [Fact]
    public async Task A_rapid_reset_flood_is_cut_off_before_its_first_stream_every_run()
    {
        await using var server = await RunningServer.StartAsync();
        var before = server.Stored.Count;

        for (var run = 0; run < 3; run++)
        {
            var (protocol, answer) = await FloodAsync(server.Url("/").Port);

            Assert.NotEqual(SslApplicationProtocol.Http2, protocol);
            // Either the handshake found no protocol in common, or the preface was read as a bad HTTP/1.1 request.
            Assert.True(answer.Length == 0 || answer.StartsWith("HTTP/1.1 4", StringComparison.Ordinal), $"run {run}: {answer[..Math.Min(80, answer.Length)]}");
        }

        using var response = await EndpointServerTests.PostAsync(server, "/AddEvent", "application/json", Encoding.UTF8.GetBytes(EndpointServerTests.Report));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(before + 1, server.Stored.Count);
    }

    [Fact]
    public async Task A_client_offering_both_protocols_is_served_over_HTTP_1_1()
    {
        await using var server = await RunningServer.StartAsync();
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, server.Url("/").Port);
        await using var tls = new SslStream(tcp.GetStream(), false, (_, _, _, _) => true);

        await tls.AuthenticateAsClientAsync(new SslClientAuthenticationOptions
        {
            TargetHost = "127.0.0.1",
            ApplicationProtocols = [SslApplicationProtocol.Http2, SslApplicationProtocol.Http11],
        });

        Assert.Equal(SslApplicationProtocol.Http11, tls.NegotiatedApplicationProtocol);
    }

    /// <summary>One connection offering only HTTP/2: the preface, SETTINGS, then the pairs; what came back, bounded.</summary>
    private static async Task<(SslApplicationProtocol Protocol, string Answer)> FloodAsync(int port)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, port);
        await using var tls = new SslStream(tcp.GetStream(), false, (_, _, _, _) => true);
        try
        {
            await tls.AuthenticateAsClientAsync(new SslClientAuthenticationOptions
            {
                TargetHost = "127.0.0.1",
                ApplicationProtocols = [SslApplicationProtocol.Http2],
            });
        }
        catch (Exception e) when (e is AuthenticationException or IOException)
        {
            return (default, "");
        }
        var protocol = tls.NegotiatedApplicationProtocol;
        try
        {
            await tls.WriteAsync("PRI * HTTP/2.0\r\n\r\nSM\r\n\r\n"u8.ToArray());
            await tls.WriteAsync(Frame(4, 0, 0, []));
            var block = new byte[64 * 1024];
            var filled = 0;
            for (var i = 0; i < Pairs; i++)
            {
                var stream = 1 + 2 * i;
                // HEADERS (END_STREAM, END_HEADERS) with indexed fields: :method GET, :scheme https, :path /.
                var pair = Frame(1, 0x5, stream, [0x82, 0x87, 0x84]).Concat(Frame(3, 0, stream, [0, 0, 0, 8])).ToArray();
                if (filled + pair.Length > block.Length)
                {
                    await tls.WriteAsync(block.AsMemory(0, filled));
                    filled = 0;
                }
                pair.CopyTo(block, filled);
                filled += pair.Length;
            }
            await tls.WriteAsync(block.AsMemory(0, filled));
        }
        catch (IOException)
        {
            // The server closed the connection while the flood was still being written.
        }
        var answer = new byte[4096];
        var read = 0;
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            int count;
            while (read < answer.Length && (count = await tls.ReadAsync(answer.AsMemory(read), timeout.Token)) > 0) read += count;
        }
        catch (IOException) { }
        return (protocol, Encoding.ASCII.GetString(answer, 0, read));
    }

    private static byte[] Frame(byte type, byte flags, int stream, byte[] payload)
    {
        var frame = new byte[9 + payload.Length];
        frame[0] = (byte)(payload.Length >> 16);
        frame[1] = (byte)(payload.Length >> 8);
        frame[2] = (byte)payload.Length;
        frame[3] = type;
        frame[4] = flags;
        BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(5), stream);
        payload.CopyTo(frame, 9);
        return frame;
    }
}
