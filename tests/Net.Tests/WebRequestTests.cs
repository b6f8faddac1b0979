using System.Net;
using System.Net.Sockets;
using System.Text;
using Electoral.Engine;
using Electoral.TestSupport;
using WebRequest = Electoral.Engine.WebRequest;

namespace Electoral.Net.Tests;

public sealed class WebRequestTests : IClassFixture<PinnedServerFixture>, IDisposable
{
    private readonly PinnedServerFixture fixture;

    public WebRequestTests(PinnedServerFixture fixture)
    {
        this.fixture = fixture;
        settings = new EndpointSettings { PinnedCertificatePath = fixture.PinPath };
    }

    private EndpointSettings settings;

    public void Dispose() { }

    public static TheoryData<string, WebResult, long, string, string?> Replies => new()
    {
        { "/hello", WebResult.Success, 200, "ok-body", null },
        { "/empty", WebResult.Success, 200, "", null },
        { "/moved", WebResult.Success, 200, "ok-body", null },
        { "/missing", WebResult.ProtocolError, 404, "", "HTTP/1.1 404 Not Found" },
        { "/boom", WebResult.ProtocolError, 500, "", "HTTP/1.1 500 Internal Server Error" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public async Task A_pinned_server_s_answer_gives_result_status_text_and_error(string path, WebResult result, long status, string text, string? error)
    {
        using var request = WebRequest.Post(fixture.Server.Url(path), "{}"u8.ToArray(), settings);
        Assert.False(request.IsDone);
        Assert.Equal(WebResult.InProgress, request.Result);

        await Waiting.DoneAsync(request.Send());

        Assert.Equal((result, status, text, error), (request.Result, request.StatusCode, request.Text, request.Error));
    }

    [Fact]
    public async Task A_body_cut_short_after_a_success_status_is_a_data_processing_error()
    {
        using var request = WebRequest.Post(fixture.Server.Url("/truncated"), null, settings);

        await Waiting.DoneAsync(request.Send());

        Assert.Equal(WebResult.DataProcessingError, request.Result);
        Assert.Equal(200, request.StatusCode);
        Assert.StartsWith("Cannot read the reply body", request.Error);
        Assert.Equal("", request.Text);
    }

    public static TheoryData<byte[]?, string?, string> Uploads => new()
    {
        // A report: its bytes, and the one header the program sets.
        { Encoding.UTF8.GetBytes("{\"Event\": \"PresSelected\",\"Action\": \"Démocrat Wins\"}"), "application/json", "Content-Length,Content-Type,Host" },
        // The ad-time request: no body and no header of our own.
        { null, null, "Content-Length,Host" },
    };

    [Theory]
    [MemberData(nameof(Uploads))]
    public async Task The_server_receives_exactly_the_body_and_headers_that_were_set(byte[]? body, string? contentType, string headerNames)
    {
        using var request = WebRequest.Post(fixture.Server.Url("/echo"), body, settings);
        if (contentType is not null) request.SetHeader("Content-Type", contentType);

        await Waiting.DoneAsync(request.Send());

        Assert.Equal(WebResult.Success, request.Result);
        var echo = fixture.Server.LastEcho!;
        Assert.Equal("POST", echo.Method);
        Assert.Equal(body ?? [], echo.Body);
        Assert.Equal(headerNames, string.Join(",", echo.Headers.Keys.Order(StringComparer.OrdinalIgnoreCase)));
        Assert.Equal(contentType, echo.Headers.GetValueOrDefault("Content-Type"));
        Assert.Equal((body?.Length ?? 0).ToString(), echo.Headers["Content-Length"]);
    }

    [Fact]
    public async Task A_refused_connection_is_a_connection_error_that_says_so()
    {
        using var request = WebRequest.Post($"https://127.0.0.1:{ClosedPort()}/AddEvent", [1, 2, 3], settings);

        await Waiting.DoneAsync(request.Send());

        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Equal(0, request.StatusCode);
        Assert.Contains("refused", request.Error, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData("tcp accepts, no TLS")]
    [InlineData("https accepts, no answer")]
    public async Task A_server_that_accepts_but_never_answers_ends_at_the_time_limit(string kind)
    {
        settings = settings with { TimeLimit = TimeSpan.FromSeconds(1) };
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var url = kind.StartsWith("tcp")
            ? $"https://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/AddEvent"
            : fixture.Server.Url("/silent");
        using var request = WebRequest.Post(url, [1], settings);

        await Waiting.DoneAsync(request.Send());

        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Contains("timed out", request.Error);
    }

    [Theory]
    [InlineData("no pin")]
    [InlineData("another certificate pinned")]
    [InlineData("pinned file missing")]
    public async Task A_self_signed_server_that_is_not_pinned_is_refused_before_anything_is_sent(string pin)
    {
        await using var stranger = await LoopbackServer.StartAsync();
        settings = settings with
        {
            PinnedCertificatePath = pin switch
            {
                "no pin" => null,
                "another certificate pinned" => fixture.PinPath,
                _ => Path.Combine(fixture.Directory, "gone.pem"),
            },
        };
        using var request = WebRequest.Post(stranger.Url("/hello"), [1], settings);

        await Waiting.DoneAsync(request.Send());

        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.StartsWith("TLS failure: the server's certificate is not trusted", request.Error);
        Assert.Equal(0, stranger.Requests);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_pin_file_may_be_PEM_or_DER(bool pem)
    {
        await using var server = await LoopbackServer.StartAsync();
        settings = settings with { PinnedCertificatePath = TestCertificate.WritePublic(server.Certificate, fixture.Directory, pem) };
        using var request = WebRequest.Post(server.Url("/hello"), null, settings);

        await Waiting.DoneAsync(request.Send());

        Assert.Equal((WebResult.Success, "ok-body"), (request.Result, request.Text));
    }

    [Theory]
    [InlineData("not an address")]
    [InlineData("http://127.0.0.1:5443/AddEvent")]
    [InlineData("/AddEvent")]
    public async Task An_unusable_address_ends_at_once_as_a_connection_error(string url)
    {
        using var request = WebRequest.Post(url, [1], settings);

        await Waiting.DoneAsync(request.Send(), seconds: 1);

        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Contains(url, request.Error);
    }

    [Fact]
    public async Task Disposing_an_unfinished_request_cancels_the_transfer_and_freezes_its_outcome()
    {
        var unobserved = new List<Exception>();
        EventHandler<UnobservedTaskExceptionEventArgs> watch = (_, e) => { lock (unobserved) unobserved.Add(e.Exception); };
        TaskScheduler.UnobservedTaskException += watch;
        try
        {
            var request = WebRequest.Post(fixture.Server.Url("/silent"), [1], settings).Send();
            await Task.Delay(200);
            request.Dispose();

            Assert.True(request.IsDone);
            Assert.Equal((WebResult.ConnectionError, "Request aborted"), (request.Result, request.Error));
            await fixture.Server.SilentAbandoned.Task.WaitAsync(TimeSpan.FromSeconds(10));
            await Task.Delay(200);
            Assert.Equal((WebResult.ConnectionError, "Request aborted"), (request.Result, request.Error));

            GC.Collect();
            GC.WaitForPendingFinalizers();
            Assert.Empty(unobserved);
        }
        finally
        {
            TaskScheduler.UnobservedTaskException -= watch;
        }
    }

    private static int ClosedPort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
