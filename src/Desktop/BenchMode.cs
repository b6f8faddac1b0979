using System.Diagnostics;
using System.Globalization;

namespace Electoral.Desktop;

/// <summary>
/// Measuring lines for the benchmarks in bench/, off unless asked for by environment variables:
/// ELECTORAL_REPORT_FIRST_FRAME=1 prints the wall-clock time (Unix microseconds) when the first frame has been
/// presented; ELECTORAL_REPORT_FRAME_TIMES=FROM prints, at exit, the median and mean time between presented frames
/// after frame FROM. Either also prints the peak resident memory at exit. The lines go to standard output, not to the
/// debug log.
/// </summary>
internal static class BenchMode
{
    public const string FirstFrameVariable = "ELECTORAL_REPORT_FIRST_FRAME";
    public const string FrameTimesVariable = "ELECTORAL_REPORT_FRAME_TIMES";

    private static readonly bool reportFirst = Environment.GetEnvironmentVariable(FirstFrameVariable) == "1";
    private static readonly long measureFrom =
        long.TryParse(Environment.GetEnvironmentVariable(FrameTimesVariable), NumberStyles.None, CultureInfo.InvariantCulture, out var f) ? f : 0;
    private static readonly List<long> intervals = new(measureFrom > 0 ? 1 << 16 : 0);
    private static long last;
    private static long presented;
    private static long skipped;

    /// <summary>Called right after a frame has been presented.</summary>
    public static void Presented(long frame)
    {
        presented++;
        if (frame == 1 && reportFirst)
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench first-frame-unix-us {(DateTime.UtcNow - DateTime.UnixEpoch).Ticks / 10}"));
        if (measureFrom <= 0) return;
        long now = Stopwatch.GetTimestamp();
        if (frame > measureFrom) intervals.Add(now - last);
        last = now;
    }

    /// <summary>Called for a frame whose step ran and that drew nothing, because nothing visible changed.</summary>
    public static void Skipped() => skipped++;

    /// <summary>Called once when the frame loop ends.</summary>
    public static void Finished()
    {
        if (!reportFirst && measureFrom <= 0) return;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench frames presented {presented} skipped {skipped}"));
        if (intervals.Count > 0)
        {
            var sorted = intervals.Order().ToArray();
            double us = 1e6 / Stopwatch.Frequency;
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench frame-times count {sorted.Length} median-us {sorted[sorted.Length / 2] * us:0.0} mean-us {sorted.Average() * us:0.0}"));
        }
        try
        {
            var hwm = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
            if (hwm is not null) Console.Out.WriteLine("bench peak-rss-kb " + hwm["VmHWM:".Length..].Trim().Split(' ')[0]);
        }
        catch (IOException) { } // no /proc on this system
    }
}
