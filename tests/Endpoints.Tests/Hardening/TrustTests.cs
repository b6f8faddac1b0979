using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Electoral.EndpointServer.Tests;

/// <summary>What the server tells peers that do not speak its protocol, HEAD where GET is served, and its log.</summary>
public sealed class TrustTests
{
    [Fact]
    public async Task A_peer_that_speaks_no_TLS_is_told_in_plain_text_to_use_https()
    {
        await using var server = await RunningServer.StartAsync();
        using var socket = new TcpClient();
        await socket.ConnectAsync(IPAddress.Loopback, server.Url("/").Port);
        var stream = socket.GetStream();

        await stream.WriteAsync(Encoding.ASCII.GetBytes("POST /AddEvent HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Length: 0\r\n\r\n"));
        var answer = await new StreamReader(stream, Encoding.ASCII).ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(10));

        Assert.StartsWith("HTTP/1.1 400 Bad Request\r\n", answer);
        Assert.Contains("This server speaks HTTPS only", answer);
        Assert.DoesNotContain("certificate", answer, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task HEAD_on_the_privacy_page_answers_its_headers_without_the_page()
    {
        await using var server = await RunningServer.StartAsync();
        using var get = await server.Client.GetAsync(server.Url("/privacypolicy.html"));

        using var head = await server.Client.SendAsync(new HttpRequestMessage(HttpMethod.Head, server.Url("/privacypolicy.html")));

        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        Assert.Equal("text/html", head.Content.Headers.ContentType?.MediaType);
        Assert.Equal((await get.Content.ReadAsByteArrayAsync()).Length, head.Content.Headers.ContentLength);
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task The_log_has_one_summary_line_and_one_line_per_kind_of_fault_with_its_count_and_no_stack_trace()
    {
        var log = new StringWriter();
        await using var server = await RunningServer.StartAsync(configure: o => o with { LogTo = log, LogInterval = TimeSpan.FromMinutes(10) });
        var good = Encoding.UTF8.GetBytes(EndpointServerTests.Report);
        var bad = Encoding.UTF8.GetBytes("{\"Event\": 1}");
        await Task.WhenAll(Enumerable.Range(0, 200).Select(async i =>
        {
            using var response = await EndpointServerTests.PostAsync(server, "/AddEvent", "application/json", i % 10 == 0 ? bad : good);
        }));
        for (var i = 0; i < 7; i++)
        {
            using var plain = new TcpClient();
            await plain.ConnectAsync(IPAddress.Loopback, server.Url("/").Port);
            await plain.GetStream().WriteAsync(Encoding.ASCII.GetBytes("GET / HTTP/1.1\r\n\r\n"));
            await new StreamReader(plain.GetStream()).ReadToEndAsync();
        }

        await server.Host.DisposeAsync();
        var lines = log.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        await server.RestartAsync();

        Assert.Equal(
            [
                "reports in the last 600 s: 180 stored, 20 refused as malformed (400)",
                "connections that spoke no TLS: 7 in the last 600 s (first: a peer sent plain text to the HTTPS port and was told to use https://)",
            ],
            lines);
    }

    [Fact]
    public async Task A_body_that_trickles_in_is_cut_off_and_logged_as_one_line_without_a_stack_trace()
    {
        var log = new StringWriter();
        await using var server = await RunningServer.StartAsync(configure: o => o with { LogTo = log, LogInterval = TimeSpan.FromMinutes(10) });
        var body = Encoding.UTF8.GetBytes(EndpointServerTests.Report);
        using var content = new TrickleContent(body);
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        content.Headers.ContentLength = body.Length;

        // Kestrel wants 240 bytes/s after a 5 s grace; one byte a second falls short.
        try { using var _ = await server.Client.PostAsync(server.Url("/AddEvent"), content); }
        catch (HttpRequestException) { }

        await server.Host.DisposeAsync();
        var lines = log.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        await server.RestartAsync();
        Assert.Contains(lines, l => l.StartsWith("report bodies that arrived too slowly or broke off: 1 in the last 600 s", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        Assert.Empty(server.Stored);
    }

    /// <summary>A body sent one byte a second, for at most 20 s.</summary>
    private sealed class TrickleContent(byte[] bytes) : HttpContent
    {
        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            for (var i = 0; i < Math.Min(bytes.Length, 20); i++)
            {
                await stream.WriteAsync(bytes.AsMemory(i, 1));
                await stream.FlushAsync();
                await Task.Delay(1000);
            }
        }

        protected override bool TryComputeLength(out long length)
        {
            length = bytes.Length;
            return true;
        }
    }
}
