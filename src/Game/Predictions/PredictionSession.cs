using Electoral.Engine;
using Electoral.Packages;

namespace Electoral.Game;

/// <summary>
/// The user's prediction for one run of the program: the map as the user left it, kept in "current-prediction.json"
/// in the data directory after every change, and the undo history, which lives as long as the run.
/// A file that cannot be read is left alone (and not written over this run); a damaged one is kept aside as
/// "current-prediction.json.damaged" before the map starts empty. Saving happens beside the frames: each change
/// hands the newest map to one writer (older ones not yet written are skipped), and disposing waits for it.
/// </summary>
public sealed class PredictionSession : IRuntimeService<PredictionSession>, IDisposable
{
    public const string FileName = "current-prediction.json";

    private readonly Logger log;
    private readonly Func<DateTimeOffset> clock;
    private readonly object gate = new();
    private PredictionMap? current;
    private PredictionMap? unwritten;
    private Thread? writer;
    private bool writing;
    private bool stopping;
    private string? problem;
    private bool failing;
    private bool mayWrite = true;

    /// <summary>A run that leaves the file as it is: the map and its changes live in memory only.</summary>
    private readonly bool inMemory;

    private PredictionSession(string dataDirectory, Logger log, Func<DateTimeOffset> clock, bool inMemory)
    {
        Path = System.IO.Path.Combine(dataDirectory, FileName);
        this.log = log;
        this.clock = clock;
        this.inMemory = inMemory;
    }

    public static PredictionSession Create(Runtime runtime) =>
        new(runtime.Platform.DataDirectory, runtime.Log, () => DateTimeOffset.UtcNow, runtime.ReadOnly);

    public string Path { get; }

    public PredictionHistory History { get; } = new();

    /// <summary>The map the user made, read from the file the first time it is asked for.</summary>
    public PredictionMap Current => current ??= Read();

    /// <summary>A change the user made: one undo step, saved at once. Returns the problem when it cannot be saved this run.</summary>
    public string? Change(PredictionMap next)
    {
        History.Record(Current, next);
        return Keep(next);
    }

    /// <summary>Goes one step back; null when there is nothing to undo.</summary>
    public PredictionMap? Undo() => History.Undo(Current) is { } map ? Kept(map) : null;

    /// <summary>Goes one step forward again; null when there is nothing to redo.</summary>
    public PredictionMap? Redo() => History.Redo(Current) is { } map ? Kept(map) : null;

    private PredictionMap Kept(PredictionMap map)
    {
        Keep(map);
        return map;
    }

    private string? Keep(PredictionMap map)
    {
        current = map;
        if (inMemory) return null;
        if (!mayWrite) return "the prediction file could not be read, so it is not written over";
        lock (gate)
        {
            unwritten = map;
            if (writer is null)
            {
                // One long-lived writer for the run: the thread pool is left alone, so a long session holds no more
                // than a short one.
                writer = new Thread(WriteLoop) { IsBackground = true, Name = "prediction writer" };
                writer.Start();
            }
            Monitor.PulseAll(gate);
        }
        return null;
    }

    /// <summary>The problem the last save ran into since it was last asked for, if any (saves run beside the frames).</summary>
    public string? TakeProblem()
    {
        lock (gate)
        {
            var p = problem;
            problem = null;
            return p;
        }
    }

    /// <summary>Waits until the newest map is on disk.</summary>
    public void Flush()
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        lock (gate)
        {
            while ((unwritten is not null || writing) && writer is not null)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return;
                Monitor.Wait(gate, left);
            }
        }
    }

    public void Dispose()
    {
        Flush();
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
        writer?.Join(TimeSpan.FromSeconds(10));
    }

    private void WriteLoop()
    {
        while (true)
        {
            PredictionMap map;
            lock (gate)
            {
                while (unwritten is null && !stopping) Monitor.Wait(gate);
                if (unwritten is null) return;
                map = unwritten;
                unwritten = null;
                writing = true;
            }
            try
            {
                AtomicFile.Write(Path, PredictionFile.Write("Current map", clock(), map));
                failing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // One line for a run of failures (a full disk fails every save until space is made).
                if (!failing) log.Error($"Cannot save the prediction to {Path}: {e.Message}");
                failing = true;
                lock (gate) problem = $"the prediction cannot be saved: {e.Message}";
            }
            catch (Exception e)
            {
                // The writer never dies with the run going on: anything else is reported like a failed save.
                log.Error($"Saving the prediction to {Path} failed: {e.Message}");
                lock (gate) problem = $"the prediction cannot be saved: {e.Message}";
            }
            lock (gate)
            {
                writing = false;
                Monitor.PulseAll(gate);
            }
        }
    }

    private PredictionMap Read()
    {
        // Read without blocking and within the size limit: a FIFO, a device or a directory in the file's place is
        // refused like a file that may not be read.
        var read = RegularFile.Read(Path, PredictionFile.MaxBytes);
        if (read.Status == FileReadStatus.Missing) return PredictionMap.Empty;
        if (read.Status == FileReadStatus.Unreadable)
        {
            mayWrite = false;
            log.Error($"The prediction {Path} cannot be read ({read.Problem}); the map starts empty and the file is left as it is");
            return PredictionMap.Empty;
        }
        if (PredictionFile.TryRead(read.Bytes, out _, out _, out var map, out _)) return map;
        if (inMemory)
        {
            log.Error($"The prediction {Path} is damaged; the map starts empty and the file is left as it is");
            return PredictionMap.Empty;
        }
        var aside = Path + ".damaged";
        try { File.Move(Path, aside, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { mayWrite = false; }
        log.Error($"The prediction {Path} is damaged; it is kept as {aside} and the map starts empty");
        return PredictionMap.Empty;
    }
}
