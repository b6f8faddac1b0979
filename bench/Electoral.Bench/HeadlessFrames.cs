using System.Diagnostics;
using System.Numerics;
using Electoral.Engine;
using Electoral.Game;

namespace Electoral.Bench;

/// <summary>
/// The cost of one frame of the 2024 map scene, headless, with every component the scene carries: the time of
/// <see cref="Runtime.Step"/> and the managed bytes it allocates on the main thread. Idle frames have no input;
/// in the tap run a double-click (two presses three frames apart) lands on a random tile every ten frames, with
/// a random side, as the input path delivers it. The ad countdown keeps the wall clock, as in the program: its label
/// gets a new text once per wall-clock second, which these frames, far faster than 60 a second, rarely see.
/// </summary>
public static class HeadlessFrames
{
    public const float Frame = 1f / 60f;

    public sealed record Result(double MedianNs, double MeanNs, double BytesPerFrame, long FramesThatAllocated, double MedianBytesWhenAllocating,
        double TapMedianNs, double TapBytesPerTap);

    public static Runtime NewRuntime(string dataDirectory)
    {
        ElectoralCollege.ResetToFirstUse();
        var quiet = new Logger();
        ElectoralCollege.Log = quiet;
        // No endpoint server is part of the benchmark: the win reports and ad-time queries fail at once on a closed port.
        var runtime = new Runtime(GameScenes.Catalog(), new HeadlessPlatform(dataDirectory), quiet)
        {
            Endpoints = new EndpointSettings { BaseAddress = "https://127.0.0.1:9" },
        };
        runtime.Input.ScreenWidth = 1280;
        runtime.Input.ScreenHeight = 720;
        return runtime;
    }

    public static Result Idle(string dataDirectory, int frames)
    {
        var runtime = NewRuntime(dataDirectory);
        runtime.LoadNow(SceneNames.Current);
        WarmUp(runtime, tiles: null);
        var (ns, bytes) = Measure(runtime, frames, _ => { });
        return Summarise(ns, bytes, Array.Empty<int>());
    }

    /// <param name="withoutForecast">The forecast panel's object inactive: the tap's own cost without the odds worked out again.</param>
    public static Result Taps(string dataDirectory, int frames, bool withoutForecast = false)
    {
        var runtime = NewRuntime(dataDirectory);
        runtime.LoadNow(SceneNames.Current);
        runtime.Step(Frame);
        if (withoutForecast) runtime.ActiveScene!.Find("ForecastPanel")?.SetActive(false);
        var tiles = TilePoints(runtime);
        WarmUp(runtime, tiles);
        var random = new Random(7);
        var input = runtime.Input;
        (string Key, Vector2 At) target = tiles[0];
        var (ns, bytes) = Measure(runtime, frames, i =>
        {
            switch (i % 10)
            {
                case 0:
                    target = tiles[random.Next(tiles.Count)];
                    ElectoralCollege.Picker = 1 + random.Next(3);
                    Press(input, target.At);
                    break;
                case 3:
                    Press(input, target.At);
                    break;
                default:
                    input.PrimaryHeld = false;
                    break;
            }
        });
        var tapFrames = Enumerable.Range(0, frames).Where(i => i % 10 is 0 or 3).ToArray();
        return Summarise(ns, bytes, tapFrames);
    }

    /// <summary>
    /// The forecast worked out again: the prediction map with every region rated (Tilt, Lean and Toss-up, so every
    /// region is uncertain and the odds integrate over the national shift at the default correlation), and every tenth
    /// frame one region's rating changes, as the Ratings tool changes it. Returns the median of the frames that follow a
    /// change (the forecast panel and the rated shades), in nanoseconds, and of the frames between.
    /// </summary>
    public static (double ChangeMedianNs, double OtherMedianNs, int Changes) ForecastChanges(string dataDirectory, int frames)
    {
        var runtime = NewRuntime(dataDirectory);
        runtime.LoadNow(SceneNames.Current);
        runtime.Step(Frame);
        var session = runtime.Service<PredictionSession>();
        Rating[] ratings = [Rating.TiltD, Rating.LeanR, Rating.Tossup, Rating.LeanD, Rating.TiltR];
        var keys = RegionTable.Votes.Select(v => v.Key).ToArray();
        var map = session.Current;
        for (int i = 0; i < keys.Length; i++) map = map.WithRating(keys[i], ratings[i % ratings.Length]);
        session.Change(map);
        var random = new Random(3);
        void Next()
        {
            var key = keys[random.Next(keys.Length)];
            session.Change(session.Current.WithRating(key, ratings[random.Next(ratings.Length)]));
        }
        UntilCompiled(runtime, i => { if (i % 10 == 0) Next(); }, 2_000, TimeSpan.Zero);
        var (ticks, _) = Measure(runtime, frames, i => { if (i % 10 == 0) Next(); });
        double toNs = 1e9 / Stopwatch.Frequency;
        var change = Enumerable.Range(0, frames).Where(i => i % 10 == 0).Select(i => ticks[i]).ToArray();
        var other = Enumerable.Range(0, frames).Where(i => i % 10 != 0).Select(i => ticks[i]).ToArray();
        return (Median(change) * toNs, Median(other) * toNs, change.Length);
    }

    /// <summary>Where each tile shows on a 1280×720 screen (its label point), from the loaded scene.</summary>
    public static List<(string Key, Vector2 At)> TilePoints(Runtime runtime)
    {
        var scene = runtime.ActiveScene!;
        var points = new List<(string, Vector2)>();
        foreach (var (key, _) in RegionTable.Votes)
        {
            var tile = scene.Find(key) ?? throw new InvalidOperationException($"no tile {key}");
            if (!scene.MainCamera!.WorldToScreen(tile.Position, out var at)) throw new InvalidOperationException($"{key} is off screen");
            points.Add((key, at));
        }
        return points;
    }

    /// <summary>A tap within one frame: a press on a tile counts in the frame it comes up, so this frame does the work.</summary>
    private static void Press(InputState input, Vector2 at)
    {
        input.PointerPosition = at;
        input.PrimaryDown = true;
        input.PrimaryHeld = false;
    }

    /// <summary>
    /// Frames (taps included when given) until the hot paths are compiled at their final tier: at least a second and a
    /// half and 20,000 frames, then on until the JIT compiled nothing new for half a second (on a loaded machine the
    /// background compiles lag behind the frames), at most 20 seconds in all.
    /// </summary>
    private static void WarmUp(Runtime runtime, List<(string Key, Vector2 At)>? tiles)
    {
        var random = new Random(1);
        UntilCompiled(runtime, i =>
        {
            if (tiles is not null && i % 10 is 0 or 3)
            {
                ElectoralCollege.Picker = 1 + random.Next(3);
                Press(runtime.Input, tiles[random.Next(tiles.Count)].At);
            }
            else runtime.Input.PrimaryHeld = false;
        }, 20_000, TimeSpan.FromSeconds(1.5));
    }

    /// <summary>Frames, each after its input, for at least the given frames and time and then until the JIT compiled nothing new for half a second (at most 20 s).</summary>
    private static void UntilCompiled(Runtime runtime, Action<int> before, int leastFrames, TimeSpan leastTime)
    {
        var watch = Stopwatch.StartNew();
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        var quietSince = TimeSpan.Zero;
        for (int i = 0; watch.Elapsed < TimeSpan.FromSeconds(20);)
        {
            before(i);
            runtime.Step(Frame);
            i++;
            if (i % 1_000 != 0) continue;
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now != compiled) (compiled, quietSince) = (now, watch.Elapsed);
            if (watch.Elapsed >= leastTime && i >= leastFrames && watch.Elapsed - quietSince >= TimeSpan.FromSeconds(0.5)) break;
        }
    }

    private static (long[] Ticks, long[] Bytes) Measure(Runtime runtime, int frames, Action<int> before)
    {
        var ticks = new long[frames];
        var bytes = new long[frames];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        for (int i = 0; i < frames; i++)
        {
            before(i);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            runtime.Step(Frame);
            long t1 = Stopwatch.GetTimestamp();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - b0;
            ticks[i] = t1 - t0;
        }
        return (ticks, bytes);
    }

    private static Result Summarise(long[] ticks, long[] bytes, int[] tapFrames)
    {
        double toNs = 1e9 / Stopwatch.Frequency;
        double median = Median(ticks) * toNs;
        double mean = ticks.Average() * toNs;
        double perFrame = bytes.Sum() / (double)bytes.Length;
        long allocating = bytes.Count(b => b > 0);
        double whenAllocating = allocating > 0 ? Median(bytes.Where(b => b > 0).ToArray()) : 0;
        double tapMedian = tapFrames.Length > 0 ? Median(tapFrames.Select(i => ticks[i]).ToArray()) * toNs : 0;
        double tapBytes = tapFrames.Length > 0 ? tapFrames.Sum(i => bytes[i]) / (double)tapFrames.Length : 0;
        return new Result(median, mean, perFrame, allocating, whenAllocating, tapMedian, tapBytes);
    }

    private static double Median(long[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }
}
