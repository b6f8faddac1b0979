namespace Electoral.Engine;

/// <summary>Keeps lines in memory so tests can read what was logged.</summary>
public sealed class CaptureSink : ILogSink
{
    private readonly List<(LogLevel Level, string Line)> lines = new();

    public IReadOnlyList<(LogLevel Level, string Line)> Entries { get { lock (lines) return lines.ToList(); } }

    public IReadOnlyList<string> Lines { get { lock (lines) return lines.Select(l => l.Line).ToList(); } }

    public IReadOnlyList<string> Errors { get { lock (lines) return lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line).ToList(); } }

    public void Write(LogLevel level, string line) { lock (lines) lines.Add((level, line)); }

    public void Clear() { lock (lines) lines.Clear(); }
}
