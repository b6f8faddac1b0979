using System.Text;
using Electoral.Engine;
using Electoral.TestSupport;
using WebRequest = Electoral.Engine.WebRequest;

namespace Electoral.Net.Tests;

/// <summary>Two servers with one certificate, pinned: the second is a trusted host of another origin.</summary>
public sealed class TwoOriginsFixture : IAsyncLifetime
{
    internal LoopbackServer Origin { get; private set; } = null!;

    internal LoopbackServer Other { get; private set; } = null!;

    public EndpointSettings Settings { get; private set; } = new();

    private string directory = "";

    public async Task InitializeAsync()
    {
        Origin = await LoopbackServer.StartAsync();
        Other = await LoopbackServer.StartAsync(Origin.Certificate);
        directory = Directory.CreateTempSubdirectory("electoral-redirects-").FullName;
        Settings = new EndpointSettings { PinnedCertificatePath = TestCertificate.WritePublic(Origin.Certificate, directory) };
    }

    public async Task DisposeAsync()
    {
        await Other.DisposeAsync();
        await Origin.DisposeAsync();
        try { Directory.Delete(directory, recursive: true); } catch (IOException) { }
    }
}

public sealed class RedirectTests(TwoOriginsFixture servers) : IClassFixture<TwoOriginsFixture>
{
    // The redirect's status and target ("other" is the second server's /echo, "http" the origin's own port over
    // http), how the request ends, and how many requests reach the origin.
    public static TheoryData<int, string, WebResult, long, int, string?> Redirects => new()
    {
        { 307, "/echo", WebResult.Success, 200, 2, null },
        { 308, "/echo", WebResult.Success, 200, 2, null },
        // A plain client turns the POST into a GET here; the report stays a POST with its body.
        { 302, "/echo", WebResult.Success, 200, 2, null },
        { 301, "origin", WebResult.Success, 200, 2, null },
        { 303, "/echo", WebResult.ProtocolError, 303, 1, "HTTP/1.1 303 See Other: redirect not followed: it asks for a GET" },
        { 307, "other", WebResult.ProtocolError, 307, 1, "not followed: only the same HTTPS origin is followed" },
        { 302, "other", WebResult.ProtocolError, 302, 1, "not followed: only the same HTTPS origin is followed" },
        { 307, "http", WebResult.ProtocolError, 307, 1, "not followed: only the same HTTPS origin is followed" },
        { 307, "loop", WebResult.ProtocolError, 307, 4, "not followed: more than 3 redirects" },
    };

    [Theory]
    [MemberData(nameof(Redirects))]
    public async Task A_redirect_is_followed_only_within_the_HTTPS_origin_and_never_changes_the_method(
        int status, string to, WebResult result, long finalStatus, int originRequests, string? error)
    {
        var origin = servers.Origin;
        var target = to switch
        {
            "origin" => origin.Url("/echo"),
            "other" => servers.Other.Url("/echo"),
            "http" => origin.Url("/echo").Replace("https://", "http://", StringComparison.Ordinal),
            _ => to,
        };
        var url = to == "loop" ? origin.Url("/loop") : origin.Url($"/redirect?status={status}&to={Uri.EscapeDataString(target)}");
        var body = Encoding.UTF8.GetBytes($"{{\"Event\": \"PresSelected\",\"Case\": \"{status} {to}\"}}");
        int originBefore = origin.Requests, otherBefore = servers.Other.Requests;

        using var request = WebRequest.Post(url, body, servers.Settings);
        request.SetHeader("Content-Type", "application/json");
        await Waiting.DoneAsync(request.Send());

        Assert.Equal((result, finalStatus), (request.Result, request.StatusCode));
        Assert.Equal(originRequests, origin.Requests - originBefore);
        Assert.Equal(0, servers.Other.Requests - otherBefore);
        if (error is null)
        {
            var echo = origin.LastEcho!;
            Assert.Equal(("POST", "application/json"), (echo.Method, echo.Headers["Content-Type"]));
            Assert.Equal(body, echo.Body);
        }
        else
        {
            Assert.Contains(error, request.Error);
        }
    }
}
