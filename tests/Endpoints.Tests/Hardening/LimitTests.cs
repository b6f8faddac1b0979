using System.Net;
using System.Text;

namespace Electoral.EndpointServer.Tests;

/// <summary>Rate limits and the store quota: what is refused is answered so, and never stored.</summary>
public sealed class LimitTests
{
    public static TheoryData<StoreKind> Each => Stores.Each;

    private static byte[] Report(int i) => Encoding.UTF8.GetBytes(EndpointServerTests.Report.Replace("Tallorin", $"limit-{i}"));

    [Theory]
    [InlineData("per client", 5, 0, 10)]
    [InlineData("for everyone", 0, 8, 8)]
    public async Task Reports_over_a_rate_limit_get_429_with_Retry_After_and_get_in_after_waiting(string _, int perClient, int global, int burst)
    {
        await using var server = await RunningServer.StartAsync(configure: o => o with { RatePerClient = perClient, RateGlobal = global });
        var answers = new List<HttpResponseMessage>();

        for (var i = 0; i < burst + 10; i++) answers.Add(await EndpointServerTests.PostAsync(server, "/AddEvent", "application/json", Report(i)));

        var ok = answers.TakeWhile(a => a.StatusCode == HttpStatusCode.OK).Count();
        Assert.InRange(ok, burst, burst + 2); // a token or two may come back while the burst is sent
        var limited = answers.Skip(ok).ToList();
        Assert.All(limited, a => Assert.Equal(HttpStatusCode.TooManyRequests, a.StatusCode));
        var wait = limited.Select(a => a.Headers.RetryAfter?.Delta).ToList();
        Assert.All(wait, w => Assert.InRange(w!.Value, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2)));
        Assert.Equal(ok, server.Stored.Count);

        await Task.Delay(wait[^1]!.Value);
        using var later = await EndpointServerTests.PostAsync(server, "/AddEvent", "application/json", Report(999));
        Assert.Equal(HttpStatusCode.OK, later.StatusCode);
        foreach (var a in answers) a.Dispose();
    }

    [Theory]
    [InlineData(true, HttpStatusCode.OK)]
    [InlineData(false, HttpStatusCode.TooManyRequests)]
    public async Task Behind_a_proxy_the_per_client_limit_counts_the_forwarded_address(bool behindProxy, HttpStatusCode secondClient)
    {
        await using var server = await RunningServer.StartAsync(configure: o => o with { RatePerClient = 1, BehindProxy = behindProxy });
        async Task<HttpStatusCode> From(string client)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, server.Url("/AddEvent")) { Content = new ByteArrayContent(Report(0)) };
            request.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
            request.Headers.Add("X-Forwarded-For", client);
            using var response = await server.Client.SendAsync(request);
            return response.StatusCode;
        }

        var first = new[] { await From("203.0.113.7"), await From("203.0.113.7"), await From("203.0.113.7") };

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], first);
        Assert.Equal(secondClient, await From("198.51.100.20"));
    }

    [Theory]
    [MemberData(nameof(Each))]
    public async Task A_store_over_its_quota_refuses_reports_with_507_and_says_so_once(StoreKind store)
    {
        var options = await RunningServer.OptionsFor(store);
        long empty;
        var (opened, _) = await EndpointHost.OpenStoreAsync(options);
        await using (opened) empty = await opened.MeasureBytesAsync();
        var log = new StringWriter();
        await using var server = await RunningServer.StartAsync(store, configure: _ => options with
        {
            QuotaBytes = empty + 128 * 1024,
            QuotaCheckInterval = TimeSpan.FromMilliseconds(50),
            LogTo = log,
        });

        var statuses = new List<HttpStatusCode>();
        using var bounded = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        for (var round = 0; !statuses.Contains(HttpStatusCode.InsufficientStorage); round++)
        {
            bounded.Token.ThrowIfCancellationRequested();
            statuses.AddRange(await Task.WhenAll(Enumerable.Range(round * 100, 100).Select(async i =>
            {
                using var response = await EndpointServerTests.PostAsync(server, "/AddEvent", "application/json", Report(i));
                return response.StatusCode;
            })));
        }
        using (var over = await EndpointServerTests.PostAsync(server, "/AddEvent", "application/json", Report(-1)))
        {
            Assert.Equal(HttpStatusCode.InsufficientStorage, over.StatusCode);
            Assert.Equal("not stored: the report store is full", await over.Content.ReadAsStringAsync());
        }
        await server.RestartAsync();

        Assert.All(statuses, s => Assert.Contains(s, new[] { HttpStatusCode.OK, HttpStatusCode.InsufficientStorage }));
        Assert.Equal(statuses.Count(s => s == HttpStatusCode.OK), server.Stored.Count);
        Assert.Single(log.ToString().Split('\n'), l => l.Contains("quota", StringComparison.Ordinal) && l.Contains("507", StringComparison.Ordinal) && !l.StartsWith("reports in", StringComparison.Ordinal));
    }
}
