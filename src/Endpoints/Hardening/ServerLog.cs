using System.Collections.Concurrent;
using System.Globalization;
using System.Text;

namespace Electoral.EndpointServer;

/// <summary>
/// The server's own log: counts instead of a line per report. Once per interval it writes one summary line of what
/// was answered, and one line per kind of fault seen, with its count and the first message (never a stack trace:
/// these faults are expected ones, such as a slow body or a store that is down). A full quota gets its own line at
/// most once a minute.
/// </summary>
public sealed class ServerLog : IAsyncDisposable
{
    private readonly Action<string> write;
    private readonly TimeSpan interval;
    private readonly CancellationTokenSource stopping = new();
    private readonly Task running;
    private readonly ConcurrentDictionary<string, FaultCount> faults = new();
    private long stored, malformed, rateLimited, overQuota, unavailable, failed;
    private long lastQuotaLine = long.MinValue;

    public ServerLog(Action<string> write, TimeSpan interval)
    {
        this.write = write;
        this.interval = interval;
        running = Task.Run(RunAsync);
    }

    public void Stored() => Interlocked.Increment(ref stored);
    public void Malformed() => Interlocked.Increment(ref malformed);
    public void RateLimited() => Interlocked.Increment(ref rateLimited);
    public void Unavailable() => Interlocked.Increment(ref unavailable);
    public void Failed() => Interlocked.Increment(ref failed);

    public void OverQuota(long bytes, long quota)
    {
        Interlocked.Increment(ref overQuota);
        var now = Environment.TickCount64;
        var last = Interlocked.Read(ref lastQuotaLine);
        if ((last == long.MinValue || now - last >= 60_000) && Interlocked.CompareExchange(ref lastQuotaLine, now, last) == last)
            write($"the report store holds {Megabytes(bytes)} of its {Megabytes(quota)} quota: new reports are refused with 507 (raise --quota or clear old reports)");
    }

    /// <summary>Counts a fault of a kind; the first message of the interval is the one written.</summary>
    public void Fault(string kind, string message)
    {
        var fault = faults.GetOrAdd(kind, _ => new FaultCount());
        if (Interlocked.Increment(ref fault.Count) == 1) fault.FirstMessage = message;
    }

    /// <summary>Writes what has been counted since the last lines, if anything.</summary>
    public void Flush()
    {
        var counts = new (long Value, string Label)[]
        {
            (Interlocked.Exchange(ref stored, 0), "stored"),
            (Interlocked.Exchange(ref malformed, 0), "refused as malformed (400)"),
            (Interlocked.Exchange(ref rateLimited, 0), "over the rate limit (429)"),
            (Interlocked.Exchange(ref overQuota, 0), "over the store quota (507)"),
            (Interlocked.Exchange(ref unavailable, 0), "not stored, store unavailable (503)"),
            (Interlocked.Exchange(ref failed, 0), "not stored, store failed (500)"),
        };
        var seconds = ((int)interval.TotalSeconds).ToString(CultureInfo.InvariantCulture);
        if (counts.Any(c => c.Value > 0))
        {
            var line = new StringBuilder($"reports in the last {seconds} s: ");
            line.AppendJoin(", ", counts.Where(c => c.Value > 0).Select(c => c.Value.ToString("N0", CultureInfo.InvariantCulture) + " " + c.Label));
            write(line.ToString());
        }
        foreach (var (kind, fault) in faults)
        {
            var count = Interlocked.Exchange(ref fault.Count, 0);
            if (count > 0) write($"{kind}: {count.ToString("N0", CultureInfo.InvariantCulture)} in the last {seconds} s (first: {fault.FirstMessage})");
        }
    }

    public async ValueTask DisposeAsync()
    {
        await stopping.CancelAsync().ConfigureAwait(false);
        await running.ConfigureAwait(false);
        Flush();
        stopping.Dispose();
    }

    private async Task RunAsync()
    {
        using var timer = new PeriodicTimer(interval);
        try
        {
            while (await timer.WaitForNextTickAsync(stopping.Token).ConfigureAwait(false)) Flush();
        }
        catch (OperationCanceledException) { }
    }

    private static string Megabytes(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.#", CultureInfo.InvariantCulture) + " MB";

    private sealed class FaultCount
    {
        public long Count;
        public string FirstMessage = "";
    }
}
