namespace Electoral.Engine;

public enum LogLevel { Normal, Error }

/// <summary>Receives every debug-log line.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}

/// <summary>The debug log: one line per event, at normal or error level, fanned out to the sinks.</summary>
public static class Log
{
    private static readonly List<ILogSink> sinks = new() { new ConsoleSink() };
    private static readonly object gate = new();

    public static void Info(object? message) => Write(LogLevel.Normal, message?.ToString() ?? "Null");

    public static void Error(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");

    public static void AddSink(ILogSink sink) { lock (gate) sinks.Add(sink); }

    public static void RemoveSink(ILogSink sink) { lock (gate) sinks.Remove(sink); }

    /// <summary>Drops every sink (also the console one); tests use this to keep their output quiet.</summary>
    public static void ClearSinks() { lock (gate) sinks.Clear(); }

    private static void Write(LogLevel level, string line)
    {
        lock (gate)
        {
            foreach (var sink in sinks) sink.Write(level, line);
        }
    }
}

public sealed class ConsoleSink : ILogSink
{
    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Error) Console.Error.WriteLine(line);
        else Console.Out.WriteLine(line);
    }
}

/// <summary>Appends lines to a log file; a file that cannot be written is skipped silently after one console note.</summary>
public sealed class FileSink : ILogSink, IDisposable
{
    private StreamWriter? writer;

    public FileSink(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot write the log file {path}: {e.Message}");
        }
    }

    public void Write(LogLevel level, string line)
    {
        if (writer is null) return;
        try { writer.WriteLine(level == LogLevel.Error ? "ERROR " + line : line); }
        catch (IOException) { writer = null; }
    }

    public void Dispose() => writer?.Dispose();
}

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
