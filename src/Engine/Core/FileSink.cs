namespace Electoral.Engine;

/// <summary>
/// Appends lines to a log file; a file that cannot be written is skipped silently after one console note. When the
/// file would grow past <see cref="MaxBytes"/> (or is that full already when it is opened) it becomes "NAME.1",
/// replacing the older one, and a fresh file starts.
/// </summary>
public sealed class FileSink : ILogSink, IDisposable
{
    /// <summary>The size at which the file is rotated: 1 MB.</summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    private readonly string path;
    private readonly object gate = new();
    private StreamWriter? writer;
    private long length;

    public FileSink(string path, long maxBytes = DefaultMaxBytes)
    {
        this.path = path;
        MaxBytes = maxBytes;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Open();
            if (length >= MaxBytes) Rotate();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot write the log file {path}: {e.Message}");
        }
    }

    public long MaxBytes { get; }

    /// <summary>Where the previous file goes when this one is full.</summary>
    public string OldPath => path + ".1";

    public void Write(LogLevel level, string line)
    {
        lock (gate)
        {
            if (writer is null) return;
            var text = level == LogLevel.Error ? "ERROR " + line : line;
            // Bytes in UTF-8 plus the line feed; the writer has no byte count of its own.
            long bytes = System.Text.Encoding.UTF8.GetByteCount(text) + 1;
            try
            {
                if (length > 0 && length + bytes > MaxBytes) Rotate();
                writer!.Write(text);
                writer.Write('\n');
                length += bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                writer?.Dispose();
                writer = null;
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }

    private void Open()
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        length = stream.Length;
        writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false)) { AutoFlush = true };
    }

    private void Rotate()
    {
        writer?.Dispose();
        writer = null;
        File.Move(path, OldPath, overwrite: true);
        Open();
    }
}
