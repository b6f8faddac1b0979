using System.Globalization;

namespace Electoral.Desktop;

/// <summary>
/// Measuring lines for the start-up benchmark in bench/, off unless ELECTORAL_REPORT_STARTUP=1. Each phase of the
/// start prints one line when it ends, "bench startup-phase NAME start-us S end-us E" (wall-clock Unix microseconds,
/// so the bench can hold them against the moment it started the process); the main thread's phases follow one
/// another (<see cref="Mark"/>), work on another thread names its own start (<see cref="Begin"/>, <see cref="End"/>).
/// The first presented frame ends the trace with the just-in-time compiler's count of methods and its time. The
/// lines go to standard output. When off, every call returns after reading one static field.
/// </summary>
internal static class StartupTrace
{
    public const string Variable = "ELECTORAL_REPORT_STARTUP";

    private static readonly bool On = Environment.GetEnvironmentVariable(Variable) == "1";
    private static long last;
    private static bool ended;

    /// <summary>The program's code starts: the main thread's first phase begins now.</summary>
    public static void Started()
    {
        if (!On) return;
        last = UnixMicroseconds();
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench startup-main-us {last}"));
    }

    /// <summary>The main thread's current phase, which began at the previous mark, ends now.</summary>
    public static void Mark(string phase)
    {
        if (!On || ended) return;
        long now = UnixMicroseconds();
        Write(phase, last, now);
        last = now;
    }

    /// <summary>Now, for the start of a phase on another thread; 0 when the trace is off.</summary>
    public static long Begin() => On ? UnixMicroseconds() : 0;

    /// <summary>The phase that began at <paramref name="started"/> (from <see cref="Begin"/>) ends now.</summary>
    public static void End(string phase, long started)
    {
        if (!On) return;
        Write(phase, started, UnixMicroseconds());
    }

    /// <summary>Runs <paramref name="work"/> as one phase (on any thread).</summary>
    public static T Timed<T>(string phase, Func<T> work)
    {
        long began = Begin();
        var result = work();
        End(phase, began);
        return result;
    }

    /// <summary>The first frame has been presented: its phase ends, with the compiler's work so far.</summary>
    public static void FirstFramePresented()
    {
        if (!On || ended) return;
        Mark("first-frame");
        ended = true;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench startup-jit methods {System.Runtime.JitInfo.GetCompiledMethodCount()} ms {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0.0}"));
    }

    private static void Write(string phase, long started, long ended) =>
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench startup-phase {phase} start-us {started} end-us {ended}"));

    private static long UnixMicroseconds() => (DateTime.UtcNow - DateTime.UnixEpoch).Ticks / 10;
}
