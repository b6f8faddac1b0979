using System.Globalization;

namespace Electoral.Bench;

/// <summary>One phase of a traced start, in milliseconds from the moment the bench started the process.</summary>
public sealed record StartupPhase(string Name, double FromMs, double ToMs)
{
    public double Ms => ToMs - FromMs;
}

/// <summary>
/// The start-up trace of one run (ELECTORAL_REPORT_STARTUP=1): when the program's own code began, each phase, and the
/// just-in-time compiler's work and the garbage collector's pauses up to the first presented frame.
/// </summary>
public sealed record StartupTrace(double? MainMs, IReadOnlyList<StartupPhase> Phases, long? JitMethods, double? JitMs, long? Collections = null, double? PauseMs = null)
{
    public const string Variable = "ELECTORAL_REPORT_STARTUP";

    /// <summary>The trace in a run's standard output; <paramref name="startUs"/> is when the process was started (Unix µs).</summary>
    public static StartupTrace Parse(string output, long startUs)
    {
        double Ms(string us) => (long.Parse(us, CultureInfo.InvariantCulture) - startUs) / 1000.0;
        double? main = null, jitMs = null, pauseMs = null;
        long? jitMethods = null, collections = null;
        var phases = new List<StartupPhase>();
        foreach (var line in output.Split('\n'))
        {
            var w = line.Trim().Split(' ');
            if (w.Length < 3 || w[0] != "bench") continue;
            if (w[1] == "startup-main-us") main = Ms(w[2]);
            else if (w[1] == "startup-phase" && w.Length >= 7) phases.Add(new StartupPhase(w[2], Ms(w[4]), Ms(w[6])));
            else if (w[1] == "startup-jit" && w.Length >= 6)
            {
                jitMethods = long.Parse(w[3], CultureInfo.InvariantCulture);
                jitMs = double.Parse(w[5], CultureInfo.InvariantCulture);
            }
            else if (w[1] == "startup-gc" && w.Length >= 6)
            {
                collections = long.Parse(w[3], CultureInfo.InvariantCulture);
                pauseMs = double.Parse(w[5], CultureInfo.InvariantCulture);
            }
        }
        return new StartupTrace(main, phases, jitMethods, jitMs, collections, pauseMs);
    }

    /// <summary>
    /// The figures of several runs' traces, each the median over the runs: the start of the program's code (against
    /// the bare program's), every phase in the order of the first run, and the compiler's time.
    /// </summary>
    public static List<Figure> Figures(IReadOnlyList<StartupTrace> ours, IReadOnlyList<StartupTrace> bare)
    {
        static double Median(IEnumerable<double> values)
        {
            var sorted = values.Order().ToArray();
            return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
        }
        string V(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);

        var figures = new List<Figure>();
        // A program built without the trace prints none of its lines: then there are no phases to show.
        if (ours.All(t => t.MainMs is null)) return figures;
        double main = Median(ours.Where(t => t.MainMs is not null).Select(t => t.MainMs!.Value));
        double bareMain = Median(bare.Where(t => t.MainMs is not null).Select(t => t.MainMs!.Value));
        figures.Add(new Figure("startup-dotnet", "start-up: .NET runtime start, to the first line of Main (median)", main, "ms", null,
            $"bare program: {V(bareMain)} ms"));
        var names = ours.SelectMany(t => t.Phases.Select(p => p.Name)).Distinct().ToList();
        foreach (var name in names)
        {
            var runs = ours.Select(t => t.Phases.FirstOrDefault(p => p.Name == name)).OfType<StartupPhase>().ToList();
            figures.Add(new Figure("startup-phase-" + name, $"start-up phase: {name} (median)", Median(runs.Select(p => p.Ms)), "ms", null,
                $"from {V(Median(runs.Select(p => p.FromMs)))} to {V(Median(runs.Select(p => p.ToMs)))} ms after the start"));
        }
        var jit = ours.Where(t => t.JitMs is not null).ToList();
        if (jit.Count == 0) return figures;
        figures.Add(new Figure("startup-jit", "start-up: just-in-time compiling to the first frame (median, all threads)",
            Median(jit.Select(t => t.JitMs!.Value)), "ms", null,
            $"{Median(jit.Select(t => (double)t.JitMethods!.Value)):0} methods compiled"));
        var gc = ours.Where(t => t.PauseMs is not null).ToList();
        if (gc.Count == 0) return figures;
        figures.Add(new Figure("startup-gc", "start-up: garbage collection pauses to the first frame (median)",
            Median(gc.Select(t => t.PauseMs!.Value)), "ms", null,
            $"{Median(gc.Select(t => (double)t.Collections!.Value)):0} collections"));
        return figures;
    }
}
