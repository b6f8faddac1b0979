namespace Electoral.Engine;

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
