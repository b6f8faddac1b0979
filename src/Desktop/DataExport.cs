using Electoral.Engine;
using Electoral.Game;

namespace Electoral.Desktop;

/// <summary>
/// The prediction as JSON or CSV for the command line: the kept map, or the one asked for with --code or
/// --prediction, with --import put on it. The runtime is read-only: nothing in the data directory changes.
/// </summary>
internal static class DataExport
{
    /// <summary>Writes the files asked for; null when they are written, else why not (nothing is written then).</summary>
    public static string? Write(Runtime runtime, string? jsonPath, string? csvPath)
    {
        var start = runtime.Service<PredictionStart>();
        var correlation = start.Correlation;
        var current = runtime.Service<PredictionSession>().Current;
        var asked = start.Take(new PredictionStore(runtime.Platform.DataDirectory), current, out var problem);
        if (problem is not null) return "the map asked for cannot be opened: " + problem;
        var map = asked?.Map ?? current;
        var files = new List<(string Path, string Text)>();
        if (jsonPath is not null) files.Add((jsonPath, PredictionData.Json(map, SceneNames.Current, correlation)));
        if (csvPath is not null) files.Add((csvPath, PredictionData.Csv(map)));
        foreach (var (path, text) in files)
            if (Save(path, System.Text.Encoding.UTF8.GetBytes(text)) is { } notSaved) return notSaved;
        return null;
    }

    /// <summary>Writes the file whole or not at all: a temporary file beside it, renamed into place.</summary>
    private static string? Save(string path, byte[] bytes)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{path} is no usable file name ({e.Message})";
        }
        if (Directory.Exists(full)) return $"{full} names a directory; give the file's name";
        if (RegularFile.WriteProblem(full) is { } problem) return $"{full} cannot be written: {problem}";
        var temporary = Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileName(full)}.{Environment.ProcessId}.tmp");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, full, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temporary); } catch (Exception f) when (f is IOException or UnauthorizedAccessException) { }
            return $"{full} could not be written: {e.Message}";
        }
    }
}
