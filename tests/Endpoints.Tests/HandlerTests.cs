using System.Net;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Electoral.EndpointServer.Tests;

/// <summary>The handlers called directly, without HTTP: what each case answers, stores and counts.</summary>
public sealed class HandlerTests : IAsyncDisposable
{
    private readonly FakeStore store = new();
    private readonly ServerLog log = new(_ => { }, TimeSpan.FromHours(1));
    private readonly EndpointMetrics metrics = new();

    public async ValueTask DisposeAsync()
    {
        await log.DisposeAsync();
        await store.DisposeAsync();
    }

    private ReportServices Services(int perClient = 0, long quotaBytes = 0, long measured = 0)
    {
        var quota = new StoreQuota(quotaBytes);
        quota.Measured(measured);
        return new ReportServices(store, new ReportLimits(perClient, 0), log, metrics, quota);
    }

    private static DefaultHttpContext Request(string? contentType, string body)
    {
        var context = new DefaultHttpContext();
        var bytes = Encoding.UTF8.GetBytes(body);
        context.Request.Method = HttpMethods.Post;
        context.Request.ContentType = contentType;
        context.Request.ContentLength = bytes.Length;
        context.Request.Body = new MemoryStream(bytes);
        context.Connection.RemoteIpAddress = IPAddress.Loopback;
        return context;
    }

    private static ContentHttpResult Content(Results<ContentHttpResult, EmptyHttpResult> result) => Assert.IsType<ContentHttpResult>(result.Result);

    /// <summary>Bad reports and the exact line each is answered with.</summary>
    public static TheoryData<string?, string, string> Malformed => new()
    {
        { "text/plain", EndpointServerTests.Report, "bad report: the content type must be application/json" },
        { null, EndpointServerTests.Report, "bad report: the content type must be application/json" },
        { "application/json; charset=iso-8859-1", EndpointServerTests.Report, "bad report: the content type must be application/json" },
        { "application/json", EndpointServerTests.Report.PadRight(EndpointHandlers.MaxReportBytes + 1), $"bad report: the body is larger than {EndpointHandlers.MaxReportBytes} bytes" },
        { "application/json", "", "bad report: " },
        { "application/json", "[1]", "bad report: " },
        { "application/json", EndpointServerTests.Report.Replace("Tallorin", "Tallo\u202Erin", StringComparison.Ordinal), "bad report: " },
        { "application/json", EndpointServerTests.Report.Replace("AppID", "appid", StringComparison.Ordinal), "bad report: " },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public async Task A_malformed_report_gets_400_with_its_reason_and_is_neither_stored_nor_counted_as_accepted(string? contentType, string body, string expected)
    {
        var answer = Content(await EndpointHandlers.AddEventAsync(Request(contentType, body), Services()));

        Assert.Equal(400, answer.StatusCode);
        Assert.StartsWith(expected, answer.ResponseContent);
        Assert.Empty(store.Added);
        var text = await metrics.TextAsync();
        Assert.Contains("electoral_reports_refused_total{reason=\"malformed\"} 1\n", text);
        Assert.Contains("electoral_reports_accepted_total 0\n", text);
    }

    [Fact]
    public async Task A_sound_report_is_stored_answered_ok_and_counted_with_its_commit_time()
    {
        var answer = Content(await EndpointHandlers.AddEventAsync(Request("application/json", EndpointServerTests.Report), Services()));

        Assert.Equal((null, "ok"), (answer.StatusCode, answer.ResponseContent));
        Assert.Equal(new EventReport("PresSelected", "Democrat Wins", "2025-03-05", "Tallorin"), Assert.Single(store.Added));
        var text = await metrics.TextAsync();
        Assert.Contains("electoral_reports_accepted_total 1\n", text);
        Assert.Contains("electoral_store_commit_seconds_count 1\n", text);
    }

    /// <summary>A store's failure, and the status, line, Retry-After and refusal reason it gives.</summary>
    public static TheoryData<string, int, string, string?, string> StoreFailures => new()
    {
        { "unavailable", 503, "not stored: the report store is unavailable, try again later", "5", Refusal.StoreUnavailable },
        { "full", 507, "not stored: the report store is full", null, Refusal.StoreFull },
        { "broken", 500, "not stored", null, Refusal.StoreFailed },
    };

    [Theory]
    [MemberData(nameof(StoreFailures))]
    public async Task A_report_the_store_does_not_take_is_answered_for_its_cause(string failure, int status, string line, string? retryAfter, string reason)
    {
        store.Failure = failure switch
        {
            "unavailable" => new StoreUnavailableException("away"),
            "full" => new StoreFullException("full"),
            _ => new InvalidOperationException("broken"),
        };
        var context = Request("application/json", EndpointServerTests.Report);

        var answer = Content(await EndpointHandlers.AddEventAsync(context, Services()));

        Assert.Equal((status, line), (answer.StatusCode, answer.ResponseContent));
        Assert.Equal(retryAfter, context.Response.Headers.RetryAfter.FirstOrDefault());
        Assert.Contains($"electoral_reports_refused_total{{reason=\"{reason}\"}} 1\n", await metrics.TextAsync());
    }

    [Fact]
    public async Task Over_the_rate_limit_a_report_gets_429_with_Retry_After_before_its_body_is_read()
    {
        var services = Services(perClient: 1);
        for (var i = 0; i < 2; i++) await EndpointHandlers.AddEventAsync(Request("application/json", EndpointServerTests.Report), services);
        var context = Request("application/json", EndpointServerTests.Report);

        var answer = Content(await EndpointHandlers.AddEventAsync(context, services));

        Assert.Equal((429, "too many reports: try again later"), (answer.StatusCode, answer.ResponseContent));
        Assert.NotEmpty(context.Response.Headers.RetryAfter.ToString());
        Assert.Equal(0, context.Request.Body.Position);
        Assert.Equal(2, store.Added.Count);
        Assert.Contains("electoral_reports_refused_total{reason=\"rate_limited\"} 1\n", await metrics.TextAsync());
    }

    [Fact]
    public async Task Over_the_quota_a_report_gets_507_and_is_not_stored()
    {
        var answer = Content(await EndpointHandlers.AddEventAsync(Request("application/json", EndpointServerTests.Report), Services(quotaBytes: 100, measured: 100)));

        Assert.Equal((507, "not stored: the report store is full"), (answer.StatusCode, answer.ResponseContent));
        Assert.Empty(store.Added);
        Assert.Contains("electoral_reports_refused_total{reason=\"over_quota\"} 1\n", await metrics.TextAsync());
    }

    [Fact]
    public void Ad_time_and_the_privacy_page_answer_their_texts()
    {
        Assert.Equal("3", EndpointHandlers.AdMinutes(new AdTime(3)).ResponseContent);
        var response = new DefaultHttpContext().Response;
        var page = EndpointHandlers.Privacy(response);
        Assert.Equal((PrivacyPolicy.Html, "text/html; charset=utf-8"), (page.ResponseContent, page.ContentType));
        Assert.Equal("nosniff", response.Headers.XContentTypeOptions);
    }

    /// <summary>A store in memory that can be told to fail or to take its time over the health query.</summary>
    internal sealed class FakeStore : IReportStore
    {
        public List<EventReport> Added { get; } = [];

        public Exception? Failure { get; set; }

        public TimeSpan CheckDelay { get; set; } = TimeSpan.Zero;

        public string Description => "memory";

        public Task AddAsync(EventReport report, DateTimeOffset received)
        {
            if (Failure is not null) return Task.FromException(Failure);
            lock (Added) Added.Add(report);
            return Task.CompletedTask;
        }

        // Ignores the token on purpose: a store stuck in a call must still be answered for in time.
        public Task CheckAsync(CancellationToken cancel = default) => CheckDelay == TimeSpan.Zero ? Task.CompletedTask : Task.Delay(CheckDelay, CancellationToken.None);

        public Task<long> MeasureBytesAsync(CancellationToken cancel = default) => Task.FromResult(0L);

        public async IAsyncEnumerable<StoredReport> ListAsync(DateTimeOffset? since = null, long? limit = null, [System.Runtime.CompilerServices.EnumeratorCancellation] CancellationToken cancel = default)
        {
            await Task.Yield();
            yield break;
        }

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
