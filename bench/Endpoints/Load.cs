using System.Diagnostics;
using System.Globalization;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Text.RegularExpressions;

namespace Electoral.EndpointServer.Bench;

/// <summary>What one load run measured.</summary>
internal sealed record LoadResult(double ReportsPerSecond, double P99Milliseconds, long Answered, long NotOk, string Tool);

/// <summary>Load generators: wrk (Debian's HTTP benchmarking tool) when installed, else a bounded client of our own.</summary>
internal static partial class Load
{
    public const string Body = "{\"Event\":\"PresSelected\",\"Action\":\"Democrat Wins\",\"Date\":\"2025-03-05\",\"AppID\":\"bench\"}";

    public static bool HaveWrk { get; } = File.Exists("/usr/bin/wrk");

    public static async Task<LoadResult> RunAsync(IReadOnlyList<ServerProcess> servers, int connections, TimeSpan duration, bool useWrk)
    {
        if (!useWrk) return await OwnClientAsync(servers, connections, duration, _ => Body, null);
        // wrk drives one address: with two servers, one wrk each with half the connections, side by side.
        var targets = connections == 1 ? servers.Take(1).ToList() : servers.ToList();
        var runs = targets.Select((s, i) => WrkAsync(s, connections / targets.Count + (i < connections % targets.Count ? 1 : 0), duration)).ToList();
        var results = await Task.WhenAll(runs);
        return new LoadResult(results.Sum(r => r.ReportsPerSecond), results.Max(r => r.P99Milliseconds),
            results.Sum(r => r.Answered), results.Sum(r => r.NotOk), "wrk");
    }

    private static async Task<LoadResult> WrkAsync(ServerProcess server, int connections, TimeSpan duration)
    {
        var script = Path.Combine(Path.GetTempPath(), "electoral-endpoints-bench-post.lua");
        await File.WriteAllTextAsync(script, $"""
            wrk.method = "POST"
            wrk.body = '{Body}'
            wrk.headers["Content-Type"] = "application/json"
            """);
        var start = new ProcessStartInfo("wrk") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-t", Math.Min(connections, 4).ToString(CultureInfo.InvariantCulture), "-c", connections.ToString(CultureInfo.InvariantCulture),
                     "-d", $"{(int)duration.TotalSeconds}s", "--timeout", "10s", "--latency", "-s", script, server.Url + "/AddEvent" })
            start.ArgumentList.Add(a);
        using var wrk = Process.Start(start)!;
        var output = await wrk.StandardOutput.ReadToEndAsync();
        await wrk.WaitForExitAsync();
        var rate = double.Parse(Rate().Match(output).Groups[1].Value, CultureInfo.InvariantCulture);
        var p99 = Millis(P99().Match(output));
        var total = long.Parse(Total().Match(output).Groups[1].Value, CultureInfo.InvariantCulture);
        var non2xx = NonOk().Match(output) is { Success: true } m ? long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
        var errors = SocketErrors().Match(output) is { Success: true } e
            ? e.Groups.Values.Skip(1).Sum(g => long.Parse(g.Value, CultureInfo.InvariantCulture)) : 0;
        return new LoadResult(rate, p99, total, non2xx + errors, "wrk");
    }

    private static double Millis(Match m)
    {
        var value = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        return m.Groups[2].Value switch { "us" => value / 1000, "ms" => value, "s" => value * 1000, _ => value };
    }

    /// <summary>
    /// Our own client: each connection sends one report after another until the time is up. With
    /// <paramref name="acked"/>, the id of every report answered "ok" is kept (the durability check).
    /// </summary>
    public static async Task<LoadResult> OwnClientAsync(IReadOnlyList<ServerProcess> servers, int connections, TimeSpan duration,
        Func<string, string> body, List<string>? acked, Action<TimeSpan>? during = null)
    {
        var clients = Enumerable.Range(0, connections).Select(i => Pinned(servers[i % servers.Count])).ToList();
        var latencies = new List<double>[connections];
        long notOk = 0;
        using var stop = new CancellationTokenSource(duration);
        var clock = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, connections).Select(i => Task.Run(async () =>
        {
            var mine = latencies[i] = new List<double>(1 << 16);
            var (client, url) = clients[i];
            for (long n = 0; !stop.IsCancellationRequested; n++)
            {
                var id = $"w{i}-{n}";
                var started = Stopwatch.GetTimestamp();
                try
                {
                    using var content = new StringContent(body(id), Encoding.UTF8, "application/json");
                    using var response = await client.PostAsync(url, content);
                    var text = await response.Content.ReadAsStringAsync();
                    mine.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                    if (response.IsSuccessStatusCode && text == "ok") { if (acked is not null) lock (acked) acked.Add(id); }
                    else Interlocked.Increment(ref notOk);
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
                {
                    Interlocked.Increment(ref notOk);
                    await Task.Delay(10);
                }
            }
        })).ToList();
        if (during is not null) _ = Task.Run(() => during(duration));
        await Task.WhenAll(workers);
        var elapsed = clock.Elapsed.TotalSeconds;
        foreach (var (client, _) in clients) client.Dispose();
        var all = latencies.SelectMany(l => l).Order().ToList();
        var p99 = all.Count == 0 ? double.NaN : all[Math.Min(all.Count - 1, (int)(all.Count * 0.99))];
        return new LoadResult((all.Count - notOk) / elapsed, p99, all.Count, notOk, "own client");
    }

    private static (HttpClient, Uri) Pinned(ServerProcess server)
    {
        var pinned = X509Certificate2.CreateFromPem(File.ReadAllText(server.CertificatePath));
        var handler = new SocketsHttpHandler { MaxConnectionsPerServer = 1, PooledConnectionLifetime = Timeout.InfiniteTimeSpan };
        handler.SslOptions.RemoteCertificateValidationCallback = (_, presented, _, errors) =>
            errors == SslPolicyErrors.None || (presented is not null && presented.GetRawCertData().AsSpan().SequenceEqual(pinned.RawData));
        return (new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(10) }, new Uri(server.Url + "/AddEvent"));
    }

    [GeneratedRegex(@"Requests/sec:\s+([\d.]+)")]
    private static partial Regex Rate();

    [GeneratedRegex(@"^\s+99%\s+([\d.]+)(us|ms|s)", RegexOptions.Multiline)]
    private static partial Regex P99();

    [GeneratedRegex(@"(\d+) requests in")]
    private static partial Regex Total();

    [GeneratedRegex(@"Non-2xx or 3xx responses: (\d+)")]
    private static partial Regex NonOk();

    [GeneratedRegex(@"Socket errors: connect (\d+), read (\d+), write (\d+), timeout (\d+)")]
    private static partial Regex SocketErrors();
}
