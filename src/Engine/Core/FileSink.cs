using System.Globalization;
using System.Text;

namespace Electoral.Engine;

/// <summary>
/// Appends lines to a log file, each as <c>2026-12-25T10:31:05.123Z INFO text</c> (UTC, then INFO or ERROR). A line
/// that comes again, the same level and text, within a second of the one written is counted instead of written; the
/// count follows as one line, <c>(last line repeated 12 more times)</c>, as soon as another line comes, the second
/// ends, or the log is closed, so no line goes uncounted.
/// When the file would grow past <see cref="MaxBytes"/> (or is that full already when it is opened) it becomes
/// "NAME.1", replacing the older one, and a fresh file starts. Only a regular file (or a link to one) is written. A
/// file that cannot be written (a FIFO, a directory, a full disk, a read-only mount ...) stops the writing with one
/// note on the terminal, and the program runs on without it.
/// </summary>
public sealed class FileSink : ILogSink, IDisposable
{
    /// <summary>The size at which the file is rotated: 1 MB.</summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    /// <summary>How long a run of identical lines is folded into one count.</summary>
    public static readonly TimeSpan FoldWindow = TimeSpan.FromSeconds(1);

    private static readonly UTF8Encoding Utf8 = new(false);

    private readonly string path;
    private readonly object gate = new();
    private readonly TimeProvider time;
    private readonly TextWriter? terminal;
    private FileStream? stream;
    private long length;
    private bool stopped;

    // The last line written, when its window opened, and how many identical ones came since (the last at lastSeen).
    private string? lastLine;
    private LogLevel lastLevel;
    private DateTimeOffset windowStart;
    private int repeats;
    private DateTimeOffset lastSeen;
    private ITimer? windowEnd;

    /// <param name="path">The log file.</param>
    /// <param name="maxBytes">The size at which it is rotated.</param>
    /// <param name="time">The clock of the timestamps and of the fold window (the system's when null).</param>
    /// <param name="terminal">Where the one note about a file that cannot be written goes (standard error when null).</param>
    public FileSink(string path, long maxBytes = DefaultMaxBytes, TimeProvider? time = null, TextWriter? terminal = null)
    {
        this.path = path;
        this.time = time ?? TimeProvider.System;
        this.terminal = terminal;
        MaxBytes = maxBytes;
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                Open();
                if (length >= MaxBytes) Rotate();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Stop(e.Message);
            }
        }
    }

    public long MaxBytes { get; }

    /// <summary>Where the previous file goes when this one is full.</summary>
    public string OldPath => path + ".1";

    /// <summary>False once the file could not be written: nothing more goes to it in this run.</summary>
    public bool Writing
    {
        get { lock (gate) return !stopped; }
    }

    public void Write(LogLevel level, string line)
    {
        lock (gate)
        {
            if (stopped) return;
            var now = time.GetUtcNow();
            if (lastLine is not null && level == lastLevel && string.Equals(line, lastLine, StringComparison.Ordinal) && now - windowStart < FoldWindow)
            {
                repeats++;
                lastSeen = now;
                if (repeats == 1) ArmWindowEnd(windowStart + FoldWindow - now);
                return;
            }
            WriteRepeats();
            Append(now, level, line);
            (lastLine, lastLevel, windowStart) = (line, level, now);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (!stopped) WriteRepeats();
            windowEnd?.Dispose();
            windowEnd = null;
            Close();
            stopped = true;
            lastLine = null;
        }
    }

    private void ArmWindowEnd(TimeSpan due)
    {
        if (due < TimeSpan.Zero) due = TimeSpan.Zero;
        if (windowEnd is null) windowEnd = time.CreateTimer(_ => WindowEnded(), null, due, Timeout.InfiniteTimeSpan);
        else windowEnd.Change(due, Timeout.InfiniteTimeSpan);
    }

    private void WindowEnded()
    {
        lock (gate)
        {
            if (!stopped) WriteRepeats();
        }
    }

    /// <summary>The count of the lines folded into the last one, if any.</summary>
    private void WriteRepeats()
    {
        if (repeats == 0) return;
        int count = repeats;
        repeats = 0;
        Append(lastSeen, lastLevel, string.Create(CultureInfo.InvariantCulture, $"(last line repeated {count} more {(count == 1 ? "time" : "times")})"));
        // A line that comes again after the count opens a window of its own and is written.
        lastLine = null;
    }

    private void Append(DateTimeOffset at, LogLevel level, string text)
    {
        if (stopped || stream is null) return;
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{at.UtcDateTime:yyyy'-'MM'-'dd'T'HH':'mm':'ss'.'fff'Z'} {(level == LogLevel.Error ? "ERROR" : "INFO")} {text}\n");
        var bytes = Utf8.GetBytes(line);
        try
        {
            if (length > 0 && length + bytes.Length > MaxBytes) Rotate();
            // Unbuffered: the line reaches the file in this call or fails in it, and closing has nothing left to write.
            stream!.Write(bytes);
            length += bytes.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // Part of the line may have gone in before the disk was full: the file keeps whole lines only.
            try { if (stream is not null && stream.Length != length) stream.SetLength(length); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
            Stop(e.Message);
        }
    }

    private void Open()
    {
        if (RegularFile.WriteProblem(path) is { } problem) throw new IOException(problem);
        stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        length = stream.Length;
    }

    private void Rotate()
    {
        Close();
        File.Move(path, OldPath, overwrite: true);
        Open();
    }

    private void Close()
    {
        var closing = stream;
        stream = null;
        try { closing?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Writing stops for the rest of the run, said once on the terminal; the program goes on.</summary>
    private void Stop(string reason)
    {
        Close();
        stopped = true;
        repeats = 0;
        try
        {
            (terminal ?? Console.Error).WriteLine($"electoral-map: the log file {path} cannot be written ({reason}); the log goes on without it");
        }
        catch (IOException) { }
    }
}
