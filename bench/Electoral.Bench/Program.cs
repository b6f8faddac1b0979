using System.Globalization;
using System.Runtime.InteropServices;
using Electoral.Bench;
using Electoral.Engine;

// Measures the program and prints every figure next to its target: a table, then one JSON line per figure.
// bench/run.sh builds Release and runs this; see it for the soak and long-run options.
//
//   Electoral.Bench [--frames N] [--render-frames N] [--runs N] [--no-window] [--startup-only] [--forecast-only] [--early-maps-only]

int frames = 100_000, renderFrames = 1500, runs = 5;
bool window = true, startupOnly = false, forecastOnly = false, earlyOnly = false;
for (int i = 0; i < args.Length; i++)
{
    int Next() => i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0
        ? v : throw new ArgumentException($"{args[i - 1]} needs a positive whole number");
    switch (args[i])
    {
        case "--frames": frames = Next(); break;
        case "--render-frames": renderFrames = Next(); break;
        case "--runs": runs = Next(); break;
        case "--no-window": window = false; break;
        case "--startup-only": startupOnly = true; break;
        case "--forecast-only": forecastOnly = true; break;
        case "--early-maps-only": earlyOnly = true; break;
        default:
            Console.Error.WriteLine($"Electoral.Bench: unknown option {args[i]}");
            return 2;
    }
}

// No endpoint server is part of the benchmark: the win reports and ad-time queries fail at once on a closed port.
Environment.SetEnvironmentVariable(EndpointSettings.BaseAddressVariable, "https://127.0.0.1:9");
var work = Directory.CreateTempSubdirectory("electoral-bench-").FullName;
var repo = RepoRoot();
var figures = new List<Figure>();
// The native build, when bench/run.sh could publish one (dotnet publish -p:PublishAot=true).
var native = Environment.GetEnvironmentVariable("ELECTORAL_PROGRAM") is { Length: > 0 } named && File.Exists(named) ? Path.GetFullPath(named) : null;
Console.WriteLine($"machine: {Machine()}");
Console.WriteLine($"load: {Load()}");
if (native is null) Console.WriteLine("native build: none (set ELECTORAL_PROGRAM to its executable; bench/run.sh publishes one)");
Console.WriteLine();

try
{
    if (earlyOnly)
    {
        EarlyMapFigures(figures, work);
    }
    else if (forecastOnly)
    {
        ForecastFigures(figures);
    }
    else if (startupOnly)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("Electoral.Bench: --startup-only needs a display (bench/run.sh starts Xvfb)");
            return 2;
        }
        StartupFigures(new WindowRuns(repo, work, native), figures, runs);
    }
    else
    {
        Console.Error.WriteLine($"headless frames: {frames:N0} idle...");
        var idle = HeadlessFrames.Idle(Path.Combine(work, "idle"), frames);
        Console.Error.WriteLine($"headless frames: {frames:N0} with a double-click every 10 frames...");
        var taps = HeadlessFrames.Taps(Path.Combine(work, "taps"), frames);
        figures.Add(new Figure("frame-idle-median", "idle frame, headless (median)", idle.MedianNs / 1000, "us", 6,
            $"mean {idle.MeanNs / 1000:0.0} us over {frames:N0} frames"));
        figures.Add(new Figure("frame-idle-bytes", "bytes allocated per idle frame", idle.BytesPerFrame, "B", 0,
            $"{idle.FramesThatAllocated:N0} of {frames:N0} frames allocated, {idle.MedianBytesWhenAllocating:0} B each (median)"));
        Console.Error.WriteLine($"headless frames: {frames:N0} with a double-click every 10 frames, the forecast panel off...");
        var bareTaps = HeadlessFrames.Taps(Path.Combine(work, "taps-no-forecast"), frames, withoutForecast: true);
        figures.Add(new Figure("frame-tap-median", "frame with a tap, headless (median)", taps.TapMedianNs / 1000, "us", 20,
            $"all frames of the tap run: median {taps.MedianNs / 1000:0.0} us, mean {taps.MeanNs / 1000:0.0} us; "
            + $"with the forecast panel off (no odds worked out again): {bareTaps.TapMedianNs / 1000:0.0} us"));
        figures.Add(new Figure("frame-tap-bytes", "bytes allocated per tap frame", taps.TapBytesPerTap, "B", null,
            $"whole tap run: {taps.BytesPerFrame:0.0} B per frame"));

        Console.Error.WriteLine("year fill: every history map...");
        var fills = YearFill.All(Path.Combine(work, "fill"));
        var slowest = fills.MaxBy(f => f.SimulatedSeconds)!;
        var wrong = fills.Where(f => f.Frames >= 600).Select(f => f.Year).ToList();
        figures.Add(new Figure("year-fill", "year map: load to final totals (slowest year)", slowest.SimulatedSeconds * 1000, "ms",
            Math.Round((0.5 + HeadlessFrames.Frame) * 1000, 1),
            (wrong.Count > 0 ? $"never reached the final totals: {string.Join(", ", wrong)}; " : "")
            + $"{slowest.Year}: {slowest.Frames} frames of 1/60 s; building and filling took {fills.Average(f => f.WallMilliseconds):0.0} ms of wall time per year"));

        EarlyMapFigures(figures, work);

        ForecastFigures(figures);
        Console.Error.WriteLine("forecast: 5,000 frames of the rated prediction map, a rating changed every 10 frames...");
        var recompute = HeadlessFrames.ForecastChanges(Path.Combine(work, "forecast"), 5_000);
        figures.Add(new Figure("forecast-recompute", "frame in which a rating changes: the forecast worked out again (median)", recompute.ChangeMedianNs / 1e6, "ms", null,
            $"every region rated, correlation 0.5; {recompute.Changes} changes; the frames between: {recompute.OtherMedianNs / 1000:0.0} us"));

        if (window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("no DISPLAY: the real-window figures are skipped (bench/run.sh starts Xvfb)");
            window = false;
        }
        if (window) WindowFigures(new WindowRuns(repo, work, native), figures, renderFrames, runs);
        ExportFigures(new WindowRuns(repo, work, native), figures, runs, figures.FirstOrDefault(f => f.Name == "startup-ours")?.Value);
    }
}
finally
{
    try { Directory.Delete(work, recursive: true); } catch (IOException) { }
}

Console.WriteLine();
FigureTable.Print(figures, Console.Out);
return 0;

static void WindowFigures(WindowRuns windows, List<Figure> figures, int renderFrames, int runs)
{
    var dir = Directory.CreateTempSubdirectory("electoral-bench-window-").FullName;
    var script = Path.Combine(dir, "colour-all.txt");
    var colours = Path.Combine(dir, "colours.txt");
    long scriptEnd = windows.WriteColouringScript(script);
    WindowRuns.WriteBareColours(colours);
    long from = scriptEnd + 60;
    long total = from + renderFrames;

    // The machine's other work moves a run's frame time by several percent: each pair runs back to back, and the
    // figure is the median of the pairs' ratios.
    var ours = new List<WindowRuns.Run>();
    var bare = new List<WindowRuns.Run>();
    var natives = new List<WindowRuns.Run>();
    var ratios = new List<double>();
    var multisampledRatios = new List<double>();
    for (int i = 0; i < runs; i++)
    {
        Console.Error.WriteLine($"render: pair {i + 1} of {runs} ({total} frames each{(windows.NativeProgram is null ? "" : ", and the native build")})...");
        bare.Add(windows.Bare(total, from, colours, firstFrame: false));
        ours.Add(windows.Ours(total, from, script, firstFrame: false));
        ratios.Add((ours[^1].MedianFrameUs ?? double.NaN) / (bare[^1].MedianFrameUs ?? double.NaN));
        var multisampled = Multisampled(() => windows.Ours(total, from, script, firstFrame: false));
        multisampledRatios.Add((multisampled.MedianFrameUs ?? double.NaN) / (bare[^1].MedianFrameUs ?? double.NaN));
        if (windows.NativeProgram is not null) natives.Add(windows.Native(total, from, script, firstFrame: false));
    }
    int selected = ours[0].Output.Split('\n').Count(l => l.StartsWith("Selected ", StringComparison.Ordinal));
    double oursFrame = Median(ours.Select(r => r.MedianFrameUs ?? double.NaN));
    double bareFrame = Median(bare.Select(r => r.MedianFrameUs ?? double.NaN));
    figures.Add(new Figure("render-frame-ours", "render frame, 1280x720 under Xvfb (median)", oursFrame / 1000, "ms", null,
        $"{selected} regions coloured by the input script; median of {runs} runs of {renderFrames} frames"));
    figures.Add(new Figure("render-frame-bare", "render frame of the bare map program (median)", bareFrame / 1000, "ms", null));
    figures.Add(new Figure("render-ratio", "render frame ours / bare", Median(ratios), "x", 1.05,
        "pairs: " + string.Join(", ", ratios.Select(r => r.ToString("0.00", CultureInfo.InvariantCulture)))
        + "; on a software renderer ours draws without multisampling, the bare program with it"));
    figures.Add(new Figure("render-ratio-multisampled", "render frame ours / bare, both multisampled", Median(multisampledRatios), "x", null,
        "ours with ELECTORAL_MULTISAMPLE=on, like for like; pairs: " + string.Join(", ", multisampledRatios.Select(r => r.ToString("0.00", CultureInfo.InvariantCulture)))));

    Console.Error.WriteLine("still map: 10 s drawing only changes, then 10 s drawing every frame...");
    var still = windows.Still(5, 10, drawAlways: false);
    var always = windows.Still(5, 10, drawAlways: true);
    figures.Add(new Figure("still-cpu", "CPU of a still 2024 map at 60 frames a second (share of one core, 10 s)", still.CpuPercent, "%", 3,
        $"drawing every frame: {always.CpuPercent:0.0} %"));
    figures.Add(new Figure("still-presented", "frames drawn per second on a still 2024 map", still.PresentedPerSecond, "/s", 2,
        $"{still.Presented} drawn and {still.Skipped} stepped without drawing; the countdown's seconds are the changes"));

    Console.Error.WriteLine("input to visible: a double-click on Texas...");
    var latency = windows.Latency();
    figures.Add(new Figure("input-to-visible", "input to visible: presented frames from the click's completing input (1 = that frame)",
        latency.ShownAt is { } shownAt ? shownAt - latency.CompletedAt + 1 : double.NaN, "frames", 1,
        $"double-click on Texas after picking a side; the second click's release is read in frame {latency.CompletedAt}, "
        + $"the colour shows in frame {(latency.ShownAt?.ToString(CultureInfo.InvariantCulture) ?? "none")}; {latency.Presented} frames presented"
        + (latency.Note.Length > 0 ? "; " + latency.Note : "")));

    StartupFigures(windows, figures, runs);

    double oursRss = Median(ours.Select(r => (double)(r.PeakRssKb ?? 0))) / 1024;
    double bareRss = Median(bare.Select(r => (double)(r.PeakRssKb ?? 0))) / 1024;
    figures.Add(new Figure("peak-rss-ours", "peak resident memory, render run", oursRss, "MB", null));
    figures.Add(new Figure("peak-rss-bare", "peak resident memory, bare program", bareRss, "MB", null));
    figures.Add(new Figure("peak-rss-difference", "peak resident memory ours - bare", oursRss - bareRss, "MB", 30));
    if (natives.Count > 0)
    {
        double nativeRss = Median(natives.Select(r => (double)(r.PeakRssKb ?? 0))) / 1024;
        figures.Add(new Figure("peak-rss-native", "peak resident memory, render run, native build", nativeRss, "MB", Math.Round(bareRss, 1),
            "target: at most the bare program's"));
        figures.Add(new Figure("render-frame-native", "render frame of the native build (median)", Median(natives.Select(r => r.MedianFrameUs ?? double.NaN)) / 1000, "ms", null,
            $"against the bare program's {bareFrame / 1000:0.00} ms"));
    }
    try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
}

// Back-to-back pairs of starts, each traced: the start-up figures and, beside them, the program's phases.
static void StartupFigures(WindowRuns windows, List<Figure> figures, int runs)
{
    var ours = new List<WindowRuns.Run>();
    var bare = new List<WindowRuns.Run>();
    var natives = new List<WindowRuns.Run>();
    var browsers = new List<WindowRuns.BrowserRun>();
    var differences = new List<double>();
    var multisampledDifferences = new List<double>();
    bool browser = windows.HasBrowser;
    if (!browser) Console.Error.WriteLine("start-up: no browser map (bench/run.sh installs Chromium and playwright-core)");
    for (int i = 0; i < Math.Max(5, runs); i++)
    {
        Console.Error.WriteLine($"start-up: run {i + 1}...");
        bare.Add(windows.Bare(3, 0, null, firstFrame: true));
        ours.Add(windows.Ours(3, 0, null, firstFrame: true));
        differences.Add((ours[^1].FirstFrameMs ?? double.NaN) - (bare[^1].FirstFrameMs ?? double.NaN));
        var multisampled = Multisampled(() => windows.Ours(3, 0, null, firstFrame: true));
        multisampledDifferences.Add((multisampled.FirstFrameMs ?? double.NaN) - (bare[^1].FirstFrameMs ?? double.NaN));
        if (windows.NativeProgram is not null) natives.Add(windows.Native(3, 0, null, firstFrame: true));
        if (browser) browsers.Add(windows.Browser());
    }
    double os = Median(ours.Select(r => r.FirstFrameMs ?? double.NaN)), bs = Median(bare.Select(r => r.FirstFrameMs ?? double.NaN));
    figures.Add(new Figure("startup-ours", "start to first presented frame, 2024 map (median)", os, "ms", null));
    figures.Add(new Figure("startup-bare", "start to first presented frame, bare program (median)", bs, "ms", null));
    figures.Add(new Figure("startup-difference", "start-up ours - bare (median of pairs)", Median(differences), "ms", 60,
        $"difference of the medians {os - bs:0.0} ms; pairs: " + string.Join(", ", differences.Select(d => d.ToString("0", CultureInfo.InvariantCulture)))));
    figures.Add(new Figure("startup-difference-multisampled", "start-up ours (multisampled, as the bare program) - bare (median of pairs)",
        Median(multisampledDifferences), "ms", null,
        "ours with ELECTORAL_MULTISAMPLE=on, like for like; pairs: " + string.Join(", ", multisampledDifferences.Select(d => d.ToString("0", CultureInfo.InvariantCulture)))));
    double? browserMs = browsers.Count > 0 ? Median(browsers.Select(b => b.LaunchToMapMs)) : null;
    if (browserMs is { } b)
        figures.Add(new Figure("startup-browser", "launch to map, the same map in headless Chromium (median)", b, "ms", null,
            $"runs: {string.Join(", ", browsers.Select(r => r.LaunchToMapMs.ToString("0", CultureInfo.InvariantCulture)))} ms; "
            + $"its processes hold {Median(browsers.Select(r => (double)r.HeldKb)) / 1024:0} MB then (proportional sizes added up)"));
    if (natives.Count > 0)
    {
        double ns = Median(natives.Select(r => r.FirstFrameMs ?? double.NaN));
        figures.Add(new Figure("startup-native", "start to first presented frame, 2024 map, native build (median)", ns, "ms",
            browserMs is { } limit ? Math.Round(0.6 * limit, 1) : null,
            (browserMs is null ? "" : "target: 0.6x the browser map; ") + $"{(ns < bs ? "below" : "not below")} the bare program's {bs:0} ms; runs: "
            + string.Join(", ", natives.Select(r => (r.FirstFrameMs ?? double.NaN).ToString("0", CultureInfo.InvariantCulture)))));
        figures.Add(new Figure("startup-native-bare", "start-up native - bare JIT program (difference of the medians)", ns - bs, "ms", 0,
            "target: below the bare program"));
        if (natives.Any(r => r.PeakRssKb is not null))
            figures.Add(new Figure("peak-rss-native-start", "peak resident memory of the native build's start (3 frames)",
                Median(natives.Select(r => (double)(r.PeakRssKb ?? 0))) / 1024, "MB", null,
                $"the bare program's start: {Median(bare.Select(r => (double)(r.PeakRssKb ?? 0))) / 1024:0.0} MB"));
    }
    figures.AddRange(StartupTrace.Figures(ours.Select(r => r.Startup).ToList(), bare.Select(r => r.Startup).ToList()));
}

// A run of ours with the window multisampled whatever the renderer, as the bare program's window is: the like-for-like
// figure beside ours as users get it (a software renderer draws without multisampling).
static WindowRuns.Run Multisampled(Func<WindowRuns.Run> run)
{
    Environment.SetEnvironmentVariable("ELECTORAL_MULTISAMPLE", "on");
    try { return run(); }
    finally { Environment.SetEnvironmentVariable("ELECTORAL_MULTISAMPLE", null); }
}

static void EarlyMapFigures(List<Figure> figures, string work)
{
    Console.Error.WriteLine("early maps: every election before 1964...");
    var (early, later) = EarlyMapOpen.All(Path.Combine(work, "early"));
    var slowestEarly = early.MaxBy(r => r.Milliseconds)!;
    var slowestLater = later.MaxBy(r => r.Milliseconds)!;
    figures.Add(new Figure("early-map-open", "early map: open to final frame (slowest year)", slowestEarly.Milliseconds, "ms", null,
        $"{slowestEarly.Year}: final at frame {slowestEarly.Frames}; beside it, the slowest open of the maps from 1964: {slowestLater.Milliseconds:0.00} ms ({slowestLater.Year}, load and first frame); "
        + $"median of 5 opens each, the early maps {early.Average(r => r.Milliseconds):0.00} ms on average"));
}

// A picture written with no display: the process's start to the file in place, against the window's start.
static void ExportFigures(WindowRuns windows, List<Figure> figures, int runs, double? windowStartMs)
{
    var ms = new List<double>();
    var nativeMs = new List<double>();
    for (int i = 0; i < Math.Max(5, runs); i++)
    {
        Console.Error.WriteLine($"export: run {i + 1}...");
        ms.Add(windows.Export(native: false));
        if (windows.NativeProgram is not null) nativeMs.Add(windows.Export(native: true));
    }
    figures.Add(new Figure("export-png", "--export-png of the 2024 map with no display: start to file written (median)", Median(ms), "ms",
        windowStartMs is { } w ? Math.Round(w, 1) : null,
        (windowStartMs is null ? "" : "target: the window's start to its first frame; ")
        + (nativeMs.Count > 0 ? $"native build: {Median(nativeMs):0} ms; " : "")
        + "runs: " + string.Join(", ", ms.Select(m => m.ToString("0", CultureInfo.InvariantCulture)))));
}

static void ForecastFigures(List<Figure> figures)
{
    foreach (var rho in new[] { 0.0, 0.5 })
    {
        Console.Error.WriteLine($"forecast: 56 uncertain regions at correlation {rho}, exact and 10,000 simulated elections...");
        var r = ForecastOdds.Measure(rho);
        string name = rho.ToString("0.0", CultureInfo.InvariantCulture);
        figures.Add(new Figure($"forecast-exact-{name}", $"forecast, exact, 56 regions, correlation {name} (median)", r.ExactMedianUs / 1000, "ms", rho > 0 ? 1 : null,
            $"{r.Nodes} node{(r.Nodes == 1 ? "" : "s")} over the national shift"));
        figures.Add(new Figure($"forecast-simulated-{name}", $"forecast, 10,000 simulated elections, correlation {name} (median)", r.SimulationMedianMs, "ms", null,
            $"error against the exact answer: P(Democrat reaches 270) off by {r.WinError:0.0000} (median of 20 runs); "
            + $"the worst single vote count off by {r.WorstCountError:0.0000} (mean of the runs' worst {r.WorstCountErrorMean:0.0000})"));
    }
}

static double Median(IEnumerable<double> values)
{
    var sorted = values.Order().ToArray();
    return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
}

static string RepoRoot()
{
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Electoral.sln"))) dir = dir.Parent;
    return dir?.FullName ?? throw new InvalidOperationException("the repository root (Electoral.sln) was not found");
}

// The machine's load when the bench starts: it shares the machine with other work.
static string Load()
{
    try
    {
        var w = File.ReadAllText("/proc/loadavg").Split(' ');
        return $"load average {w[0]} {w[1]} {w[2]} (1, 5, 15 min) on {Environment.ProcessorCount} CPUs";
    }
    catch (IOException) { return "unknown"; }
}

static string Machine()
{
    string cpu = "unknown CPU";
    try
    {
        cpu = File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal))?.Split(':', 2)[1].Trim() ?? cpu;
    }
    catch (IOException) { }
    return $"{cpu}, {Environment.ProcessorCount} logical CPUs, {RuntimeInformation.OSDescription}, .NET {Environment.Version}";
}
