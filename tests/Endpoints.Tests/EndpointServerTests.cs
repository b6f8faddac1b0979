using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Electoral.EndpointServer.Tests;

/// <summary>The server's answers and what it stores, each run on the SQLite store and on the PostgreSQL store.</summary>
public sealed class EndpointServerTests
{
    internal const string Report = "{\"Event\": \"PresSelected\",\"Action\": \"Democrat Wins\",\"Date\": \"2025-03-05\",\"AppID\": \"Tallorin\"}";

    public static TheoryData<StoreKind> Each => Stores.Each;

    internal static Task<HttpResponseMessage> PostAsync(RunningServer server, string path, string? contentType, byte[] body)
    {
        var content = new ByteArrayContent(body);
        if (contentType is not null) content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        return server.Client.PostAsync(server.Url(path), content);
    }

    [Theory]
    [MemberData(nameof(Each))]
    public async Task A_report_is_answered_ok_and_stored_with_the_time_it_was_received(StoreKind store)
    {
        await using var server = await RunningServer.StartAsync(store);
        var before = DateTimeOffset.UtcNow.AddMilliseconds(-1);

        using var response = await PostAsync(server, "/AddEvent", "application/json", Encoding.UTF8.GetBytes(Report));

        var after = DateTimeOffset.UtcNow.AddMilliseconds(1);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("ok", await response.Content.ReadAsStringAsync());
        var stored = Assert.Single(server.Host.Store.ReadAll());
        Assert.Equal(new EventReport("PresSelected", "Democrat Wins", "2025-03-05", "Tallorin"), stored.Report);
        Assert.InRange(stored.Received, before, after);
    }

    public static TheoryData<StoreKind, string, string?, string> AcceptedOnEach => Stores.Times(Accepted);

    public static TheoryData<string, string?, string> Accepted => new()
    {
        { "members in another order", "application/json", "{\"AppID\": \"Tallorin\",\"Date\": \"2025-03-05\",\"Event\": \"PresSelected\",\"Action\": \"Republican Wins\"}" },
        { "values of the longest length", "application/json", Report.Replace("Tallorin", new string('T', EventReport.MaxValueLength)) },
        { "charset utf-8 named", "application/json; charset=utf-8", Report },
        { "body of exactly the limit", "application/json", Report.PadRight(EndpointHost.MaxReportBytes) },
        { "letters beyond ASCII and an emoji", "application/json", Report.Replace("Tallorin", "Zoë-Łódź-選挙-\U0001F5F3") },
    };

    [Theory]
    [MemberData(nameof(AcceptedOnEach))]
    public async Task Well_formed_reports_at_the_edges_are_stored(StoreKind store, string _, string? contentType, string body)
    {
        await using var server = await RunningServer.StartAsync(store);
        using var response = await PostAsync(server, "/AddEvent", contentType, Encoding.UTF8.GetBytes(body));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Single(server.Host.Store.ReadAll());
    }

    public static TheoryData<StoreKind, string, string?, string> RejectedOnEach => Stores.Times(Rejected);

    public static TheoryData<string, string?, string> Rejected => new()
    {
        { "not JSON", "application/json", "Event=PresSelected" },
        { "empty body", "application/json", "" },
        { "a JSON array", "application/json", "[\"PresSelected\"]" },
        { "a member missing", "application/json", "{\"Event\": \"PresSelected\",\"Action\": \"Democrat Wins\",\"Date\": \"2025-03-05\"}" },
        { "an extra member", "application/json", Report.Replace("}", ",\"User\": \"someone\"}") },
        { "a member twice", "application/json", Report.Replace("}", ",\"Event\": \"PresSelected\"}") },
        { "a member name in other case", "application/json", Report.Replace("AppID", "appid") },
        { "a number instead of a string", "application/json", Report.Replace("\"2025-03-05\"", "20250305") },
        { "an object instead of a string", "application/json", Report.Replace("\"Tallorin\"", "{\"name\": \"Tallorin\"}") },
        { "a value too long", "application/json", Report.Replace("Tallorin", new string('T', EventReport.MaxValueLength + 1)) },
        { "an empty value", "application/json", Report.Replace("Tallorin", "") },
        { "a control character", "application/json", Report.Replace("Tallorin", "Tallorin\\u001b[2J") },
        { "a line separator (U+2028)", "application/json", Report.Replace("Tallorin", "Tallo\u2028rin") },
        { "a paragraph separator (U+2029), escaped", "application/json", Report.Replace("Tallorin", "Tallo\\u2029rin") },
        { "a right-to-left override (U+202E)", "application/json", Report.Replace("Democrat Wins", "\u202Esniw tacilbupeR") },
        { "a zero-width space (U+200B)", "application/json", Report.Replace("PresSelected", "Pres\u200BSelected") },
        { "a byte order mark inside a value (U+FEFF)", "application/json", Report.Replace("2025-03-05", "2025-03-05\uFEFF") },
        { "a tag character beyond the BMP (U+E0041)", "application/json", Report.Replace("Tallorin", "Tallorin\U000E0041") },
        { "text after the object", "application/json", Report + " {}" },
        { "truncated JSON", "application/json", Report[..^2] },
        { "wrong content type", "text/plain", Report },
        { "no content type", null, Report },
        { "another charset", "application/json; charset=iso-8859-1", Report },
        { "body over the limit", "application/json", Report.PadRight(EndpointHost.MaxReportBytes + 1) },
        { "body far over the limit", "application/json", Report.PadRight(200_000) },
    };

    [Theory]
    [MemberData(nameof(RejectedOnEach))]
    public async Task A_malformed_report_gets_400_and_is_not_stored(StoreKind store, string _, string? contentType, string body)
    {
        await using var server = await RunningServer.StartAsync(store);
        using var response = await PostAsync(server, "/AddEvent", contentType, Encoding.UTF8.GetBytes(body));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.StartsWith("bad report: ", await response.Content.ReadAsStringAsync());
        Assert.Empty(server.Host.Store.ReadAll());
    }

    [Theory]
    [MemberData(nameof(Each))]
    public async Task Invalid_UTF8_in_a_value_gets_400(StoreKind store)
    {
        await using var server = await RunningServer.StartAsync(store);
        var body = Encoding.UTF8.GetBytes(Report);
        var at = Array.IndexOf(body, (byte)'T');
        body[at] = 0xFF;

        using var response = await PostAsync(server, "/AddEvent", "application/json", body);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Empty(server.Host.Store.ReadAll());
    }

    public static TheoryData<StoreKind, int, HttpStatusCode> UndeclaredOnEach
    {
        get
        {
            var data = new TheoryData<StoreKind, int, HttpStatusCode>();
            foreach (var store in Stores.Available)
            {
                data.Add(store, EndpointHost.MaxReportBytes, HttpStatusCode.OK);
                data.Add(store, EndpointHost.MaxReportBytes + 1, HttpStatusCode.BadRequest);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(UndeclaredOnEach))]
    public async Task A_body_sent_without_a_declared_length_is_held_to_the_same_limit(StoreKind store, int length, HttpStatusCode expected)
    {
        await using var server = await RunningServer.StartAsync(store);
        using var content = new UndeclaredLengthContent(Encoding.UTF8.GetBytes(Report.PadRight(length)));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");

        using var response = await server.Client.PostAsync(server.Url("/AddEvent"), content);

        Assert.Equal(expected, response.StatusCode);
        Assert.Equal(expected == HttpStatusCode.OK ? 1 : 0, server.Host.Store.ReadAll().Count);
    }

    /// <summary>A body whose length is not announced, so it goes out in chunks.</summary>
    private sealed class UndeclaredLengthContent(byte[] bytes) : HttpContent
    {
        protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) => stream.WriteAsync(bytes).AsTask();

        protected override bool TryComputeLength(out long length)
        {
            length = 0;
            return false;
        }
    }

    [Theory]
    [InlineData(null, "3")]
    [InlineData(7, "7")]
    [InlineData(1440, "1440")]
    public async Task Ad_time_answers_the_configured_minutes_as_decimal_text(int? minutes, string expected)
    {
        await using var target = await RunningServer.StartAsync(adMinutes: minutes ?? ServerOptions.DefaultAdMinutes);

        // Sent as the program sends it: an empty body and no content type.
        using var response = await target.Client.PostAsync(target.Url("/get_ElectionAdTime"), new ByteArrayContent([]));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(expected, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task The_privacy_policy_is_a_page_that_says_what_a_report_holds_and_sets_no_cookie()
    {
        await using var server = await RunningServer.StartAsync();
        using var response = await server.Client.GetAsync(server.Url("/privacypolicy.html"));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        Assert.False(response.Headers.Contains("Set-Cookie"));
        var page = await response.Content.ReadAsStringAsync();
        foreach (var said in new[] { "Event", "Action", "Date", "AppID", "Nothing personal", "cookies", "reports.db" })
            Assert.Contains(said, page);
    }

    [Theory]
    [MemberData(nameof(Each))]
    public async Task A_flood_of_concurrent_reports_is_all_answered_and_all_of_it_survives_a_restart(StoreKind store)
    {
        await using var server = await RunningServer.StartAsync(store);
        const int reports = 300;
        var sent = Enumerable.Range(0, reports).Select(i => Report.Replace("Tallorin", $"flood-{i}")).ToList();

        var answers = await Task.WhenAll(sent.Select(async body =>
        {
            using var response = await PostAsync(server, "/AddEvent", "application/json", Encoding.UTF8.GetBytes(body));
            return response.StatusCode;
        }));

        Assert.All(answers, status => Assert.Equal(HttpStatusCode.OK, status));
        await server.RestartAsync();
        var stored = server.Host.Store.ReadAll().Select(r => r.Report.AppID).Order(StringComparer.Ordinal);
        Assert.Equal(sent.Select((_, i) => $"flood-{i}").Order(StringComparer.Ordinal), stored);
    }

    [Fact]
    public async Task The_certificate_is_made_once_and_kept_across_restarts()
    {
        await using var server = await RunningServer.StartAsync();
        Assert.True(server.Host.CertificateCreated);
        var first = await File.ReadAllTextAsync(server.Host.CertificatePath);

        await server.RestartAsync();

        Assert.False(server.Host.CertificateCreated);
        Assert.Equal(first, await File.ReadAllTextAsync(server.Host.CertificatePath));
        using var response = await server.Client.PostAsync(server.Url("/get_ElectionAdTime"), null);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite,
                File.GetUnixFileMode(Path.Combine(server.DataDirectory, ServerCertificate.KeyFileName)));
    }
}
