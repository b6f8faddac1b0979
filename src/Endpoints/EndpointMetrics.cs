using Prometheus;

namespace Electoral.EndpointServer;

/// <summary>
/// The server's metrics, in a registry of its own (each server in a process counts for itself), written out in the
/// Prometheus text format on every scrape: nothing is cached between scrapes.
/// </summary>
public sealed class EndpointMetrics
{
    public const string ContentType = "text/plain; version=0.0.4; charset=utf-8";

    private readonly CollectorRegistry registry = Metrics.NewCustomRegistry();
    private readonly Counter accepted;
    private readonly Counter refused;
    private readonly Histogram commitSeconds;
    private readonly Gauge connectionsOpen;

    public EndpointMetrics()
    {
        var factory = Metrics.WithCustomRegistry(registry);
        accepted = factory.CreateCounter("electoral_reports_accepted_total", "Win reports stored and answered ok.");
        refused = factory.CreateCounter("electoral_reports_refused_total", "Win reports not stored, by reason.",
            new CounterConfiguration { LabelNames = ["reason"] });
        commitSeconds = factory.CreateHistogram("electoral_store_commit_seconds", "Time from a report's hand-over to the store to its commit.",
            new HistogramConfiguration { Buckets = Histogram.ExponentialBuckets(0.0005, 2, 14) });
        connectionsOpen = factory.CreateGauge("electoral_connections_open", "Connections open now, TLS handshakes included.");
        // Every reason shows from the first scrape, at 0, so a rate over it is defined from the start.
        foreach (var reason in RefusalReasons) refused.WithLabels(reason);
    }

    /// <summary>The values of the reason label of <c>electoral_reports_refused_total</c>.</summary>
    public static readonly IReadOnlyList<string> RefusalReasons =
        [Refusal.RateLimited, Refusal.Malformed, Refusal.OverQuota, Refusal.StoreFull, Refusal.StoreUnavailable, Refusal.StoreFailed];

    public void Accepted(TimeSpan commit)
    {
        accepted.Inc();
        commitSeconds.Observe(commit.TotalSeconds);
    }

    public void Refused(string reason) => refused.WithLabels(reason).Inc();

    public void ConnectionOpened() => connectionsOpen.Inc();

    public void ConnectionClosed() => connectionsOpen.Dec();

    public Task WriteAsync(Stream destination, CancellationToken cancel = default) => registry.CollectAndExportAsTextAsync(destination, cancel);

    /// <summary>The text a scrape gets now.</summary>
    public async Task<string> TextAsync()
    {
        using var buffer = new MemoryStream();
        await WriteAsync(buffer).ConfigureAwait(false);
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}

/// <summary>Why a report was not stored, as the metrics label it.</summary>
public static class Refusal
{
    public const string RateLimited = "rate_limited";
    public const string Malformed = "malformed";
    public const string OverQuota = "over_quota";
    public const string StoreFull = "store_full";
    public const string StoreUnavailable = "store_unavailable";
    public const string StoreFailed = "store_failed";
}
