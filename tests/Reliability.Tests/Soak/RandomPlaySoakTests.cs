using System.Globalization;
using Electoral.Engine;
using Electoral.Game;
using Electoral.Packages;
using Electoral.TestSupport;
using Xunit.Abstractions;

namespace Electoral.Reliability.Tests.Soak;

[Trait("Category", "Soak")]
public sealed class RandomPlaySoakTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>Events of the CI run; bench/run.sh --soak N sets more through this variable.</summary>
    public const string EventsVariable = "ELECTORAL_SOAK_EVENTS";

    // The save file and the preferences are written with a flush to disk on every scene start; a memory-backed
    // directory, where there is one, keeps the soak about the program rather than the disk.
    private readonly string dir = (Directory.Exists("/dev/shm")
        ? Directory.CreateDirectory(Path.Combine("/dev/shm", "electoral-soak-" + Guid.NewGuid().ToString("N")[..8]))
        : Directory.CreateTempSubdirectory("electoral-soak-")).FullName;
    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Random_play_soak()
    {
        int events = int.TryParse(Environment.GetEnvironmentVariable(EventsVariable), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 20_000;
        var log = new LogGuard(
            ("failed request", "^Error: "),
            // The prediction tools refuse what random presses give them (an empty name, a clipboard with no code).
            ("refused paste", "^Paste code: "),
            ("refused name", "^Saving the prediction .* failed: a name is needed$"),
            ("interstitial not ready", "^The interstitial .* cannot be shown now$"));
        var logger = new Logger(log);
        ElectoralCollege.Log = logger;

        // No server listens at this address: every win report and ad-time query fails at once with its one error line.
        using var runtime = new Runtime(GameScenes.Catalog(), new CountingPlatform(dir), logger) { Endpoints = TestWorld.ClosedEndpoint };
        var play = new RandomPlay(runtime, seed: 7, log);
        runtime.Service<CountdownTimers>().Clock = play.Now;
        runtime.Service<RatePrompt>().Clock = play.Now;

        RandomPlay.WaitForSettledHeap(TimeSpan.FromSeconds(20));
        var report = play.Run(events);

        output.WriteLine($"{report.Events:N0} events, {report.Frames:N0} frames ({report.Frames * RandomPlay.Frame / 3600:0.0} h simulated), " +
                         $"{report.SceneLoads:N0} scene loads, {report.MenuVisits:N0} returns to the menu, {log.Lines:N0} log lines");
        output.WriteLine("events: " + string.Join(", ", report.EventCounts.OrderBy(e => e.Key).Select(e => $"{e.Key} {e.Value:N0}")));
        output.WriteLine("buttons pressed: " + string.Join(", ", report.ButtonCounts.OrderBy(e => e.Key).Select(e => $"{e.Key} {e.Value:N0}")));
        output.WriteLine("expected error lines: " + string.Join(", ", log.ExpectedErrors.Select(e => $"{e.Key} {e.Value:N0}")));

        Assert.True(report.Failures.Count == 0, string.Join("\n", report.Failures));
        Assert.True(log.Unexpected.Count == 0, "unexpected error lines:\n" + string.Join("\n", log.Unexpected));
        Assert.Equal(events, report.Events);

        // The heap at the menu, after a full collection: the last tenth of the run against the first.
        var heap = report.Heap;
        Assert.True(heap.Count >= 20, $"only {heap.Count} heap samples");
        var first = Median(heap.Where(h => h.Event < events / 10).Select(h => h.Bytes));
        var last = Median(heap.Where(h => h.Event >= events - events / 10).Select(h => h.Bytes));
        output.WriteLine("heap at the menu (event: KB): " + string.Join(" ", heap.Select(h => $"{h.Event}:{h.Bytes / 1024}")));
        output.WriteLine($"managed heap at the menu: first tenth {first / 1024.0 / 1024:0.00} MB, last tenth {last / 1024.0 / 1024:0.00} MB ({(last / first - 1) * 100:+0.0;-0.0}%)");
        // Only growth is a fault of the run: the heap is the process's, and what earlier tests of this process left
        // (pooled connections, timers of servers winding down) may still let go during the first tenth, so the last
        // tenth can lie lower without anything of the map's being amiss.
        Assert.True(last / first <= 1.05, $"the managed heap at the menu grew {(last / first - 1) * 100:0.0}% from the first tenth to the last");
    }

    private static double Median(IEnumerable<long> values)
    {
        var sorted = values.Order().ToArray();
        Assert.NotEmpty(sorted);
        return sorted[sorted.Length / 2];
    }
}
