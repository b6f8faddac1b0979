using System.Globalization;
using System.Net;
using System.Threading.RateLimiting;

namespace Electoral.EndpointServer;

/// <summary>
/// Rate limits for win reports, kept in this server's memory only (each instance limits on its own): a token bucket
/// per client address and one for everyone together. A report over either limit is answered 429 with Retry-After.
/// </summary>
public sealed class ReportLimits : IDisposable
{
    private readonly PartitionedRateLimiter<IPAddress>? perClient;
    private readonly RateLimiter? global;

    public ReportLimits(int perClientPerSecond, int globalPerSecond)
    {
        if (perClientPerSecond > 0)
            perClient = PartitionedRateLimiter.Create<IPAddress, IPAddress>(address =>
                RateLimitPartition.GetTokenBucketLimiter(address, _ => Bucket(perClientPerSecond, 2 * perClientPerSecond)));
        if (globalPerSecond > 0) global = new TokenBucketRateLimiter(Bucket(globalPerSecond, globalPerSecond));
    }

    /// <summary>True when the report may go on; otherwise the seconds to tell the client to wait.</summary>
    public bool TryAdmit(IPAddress? client, out int retryAfterSeconds)
    {
        retryAfterSeconds = 0;
        if (perClient is not null)
        {
            using var lease = perClient.AttemptAcquire(client ?? IPAddress.None);
            if (!lease.IsAcquired)
            {
                retryAfterSeconds = RetryAfter(lease);
                return false;
            }
        }
        if (global is not null)
        {
            using var lease = global.AttemptAcquire();
            if (!lease.IsAcquired)
            {
                retryAfterSeconds = RetryAfter(lease);
                return false;
            }
        }
        return true;
    }

    public static string Header(int seconds) => seconds.ToString(CultureInfo.InvariantCulture);

    public void Dispose()
    {
        perClient?.Dispose();
        global?.Dispose();
    }

    // Refilled ten times a second, so a client that waits as told finds tokens again.
    private static TokenBucketRateLimiterOptions Bucket(int perSecond, int burst) => new()
    {
        TokenLimit = burst,
        TokensPerPeriod = Math.Max(1, perSecond / 10),
        ReplenishmentPeriod = TimeSpan.FromSeconds(perSecond >= 10 ? 0.1 : 1.0 / perSecond),
        QueueLimit = 0,
        AutoReplenishment = true,
    };

    private static int RetryAfter(RateLimitLease lease) =>
        lease.TryGetMetadata(MetadataName.RetryAfter, out var wait) ? Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)) : 1;
}
