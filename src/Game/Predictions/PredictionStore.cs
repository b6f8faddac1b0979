using Electoral.Engine;

using Electoral.Packages;

namespace Electoral.Game;

/// <summary>
/// The named predictions: one file each in the "predictions" folder of the data directory, file names made by the
/// program (never from the name the user typed). A damaged or unreadable file is listed as damaged and never
/// overwritten; it is deleted only when the user asks. Every operation returns null when it worked, else a sentence for the user.
/// </summary>
public sealed class PredictionStore(string dataDirectory, Func<DateTimeOffset>? clock = null)
{
    public const string FolderName = "predictions";
    private const string Extension = ".json";

    private readonly Func<DateTimeOffset> clock = clock ?? (() => DateTimeOffset.UtcNow);

    public string Folder { get; } = Path.Combine(dataDirectory, FolderName);

    /// <summary>Every prediction file, newest first (damaged ones by their file time).</summary>
    public IReadOnlyList<SavedPrediction> List()
    {
        if (!Directory.Exists(Folder)) return [];
        var found = new List<SavedPrediction>();
        foreach (var path in Directory.EnumerateFiles(Folder, "*" + Extension))
        {
            var file = Path.GetFileName(path);
            var info = new FileInfo(path);
            if (info.LinkTarget is not null) { found.Add(Damaged(file, "it is not a regular file", info)); continue; }
            // Read without blocking: a FIFO or device in the folder is refused, never opened to wait for a writer.
            var read = RegularFile.Read(path, PredictionFile.MaxBytes);
            if (read.Status == FileReadStatus.Missing) continue;
            if (read.Status == FileReadStatus.Unreadable) { found.Add(Damaged(file, $"cannot be read ({read.Problem})", info)); continue; }
            found.Add(PredictionFile.TryRead(read.Bytes, out var name, out var saved, out var map, out var problem)
                ? new SavedPrediction(file, name, saved, map, null)
                : Damaged(file, problem, info));
        }
        return found.OrderByDescending(p => p.Saved).ThenBy(p => p.FileName, StringComparer.Ordinal).ToList();
    }

    /// <summary>Saves the map under a new name.</summary>
    public string? SaveAs(string name, PredictionMap map)
    {
        if (Check(name, except: null) is { } problem) return problem;
        var file = $"prediction-{clock():yyyyMMdd-HHmmss}-{Guid.NewGuid().ToString("N")[..6]}{Extension}";
        return Write(file, name.Trim(), map, clock());
    }

    public string? Rename(SavedPrediction entry, string newName)
    {
        if (entry.Damaged) return "a damaged prediction cannot be renamed";
        if (Check(newName, except: entry.FileName) is { } problem) return problem;
        return Write(entry.FileName, newName.Trim(), entry.Map, entry.Saved);
    }

    /// <summary>
    /// Deletes a prediction's file; a damaged one too (the panel asks first), unless it reads as a prediction by now
    /// (it was written again since it was listed). A link is removed itself, never what it points at.
    /// </summary>
    public string? Delete(SavedPrediction entry)
    {
        var path = Path.Combine(Folder, entry.FileName);
        try
        {
            if (entry.Damaged && StillDamaged(path) is { } problem) return problem;
            File.Delete(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the prediction cannot be deleted: {e.Message}";
        }
    }

    private static string? StillDamaged(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists && info.LinkTarget is null) return null;
        if (info.LinkTarget is not null || (info.Attributes & FileAttributes.Device) != 0) return null;
        var read = RegularFile.Read(path, PredictionFile.MaxBytes);
        return read.Status == FileReadStatus.Read && PredictionFile.TryRead(read.Bytes, out _, out _, out _, out _)
            ? "the file has been written again since the list was made: open the list again"
            : null;
    }

    /// <summary>Why the name cannot be given (to a new prediction, or to the one in <paramref name="except"/>), or null.</summary>
    public string? NameProblem(string name, string? except = null) => Check(name, except);

    private string? Check(string name, string? except)
    {
        if (PredictionNames.Problem(name) is { } problem) return problem;
        var trimmed = name.Trim();
        if (List().Any(p => !p.Damaged && p.FileName != except && string.Equals(p.Name, trimmed, StringComparison.OrdinalIgnoreCase)))
            return $"a prediction called \"{trimmed}\" exists already";
        return null;
    }

    private string? Write(string file, string name, PredictionMap map, DateTimeOffset saved)
    {
        try
        {
            AtomicFile.Write(Path.Combine(Folder, file), PredictionFile.Write(name, saved, map));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the prediction cannot be saved: {e.Message}";
        }
    }

    private static SavedPrediction Damaged(string file, string why, FileInfo info)
    {
        var time = DateTimeOffset.MinValue;
        try
        {
            if (info.Exists) time = new DateTimeOffset(info.LastWriteTimeUtc, TimeSpan.Zero);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return new(file, "", time, PredictionMap.Empty, why);
    }

}
