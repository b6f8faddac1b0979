using System.Text.RegularExpressions;
using Electoral.Engine;

namespace Electoral.Reliability.Tests.Soak;

/// <summary>
/// A log sink that keeps nothing but counts: every line, and every error line, sorted into the expected kinds and
/// the rest. An unexpected error line (a component that threw, say) is remembered with the event it came in.
/// </summary>
public sealed class LogGuard : ILogSink
{
    private readonly (string Kind, Regex Pattern)[] expected;
    private readonly Dictionary<string, long> counts = new(StringComparer.Ordinal);
    private readonly List<string> unexpected = new();

    public LogGuard(params (string Kind, string Pattern)[] expectedErrors)
    {
        expected = expectedErrors.Select(e => (e.Kind, new Regex(e.Pattern, RegexOptions.CultureInvariant))).ToArray();
    }

    /// <summary>Set by the driver: what is going on, for the report of an unexpected line.</summary>
    public string Context { get; set; } = "";

    public long Lines { get; private set; }

    public long Errors { get; private set; }

    public IReadOnlyDictionary<string, long> ExpectedErrors { get { lock (counts) return new Dictionary<string, long>(counts); } }

    public IReadOnlyList<string> Unexpected { get { lock (unexpected) return unexpected.ToList(); } }

    public long Count(string kind)
    {
        lock (counts) return counts.GetValueOrDefault(kind);
    }

    public void Write(LogLevel level, string line)
    {
        Lines++;
        if (level != LogLevel.Error) return;
        Errors++;
        foreach (var (kind, pattern) in expected)
        {
            if (!pattern.IsMatch(line)) continue;
            lock (counts) counts[kind] = counts.GetValueOrDefault(kind) + 1;
            return;
        }
        lock (unexpected)
        {
            if (unexpected.Count < 20) unexpected.Add($"{Context}: {line}");
        }
    }
}
