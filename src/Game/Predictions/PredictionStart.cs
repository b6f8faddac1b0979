using Electoral.Engine;

namespace Electoral.Game;

/// <summary>
/// What the prediction map opens with once in this run, from the command line: a map code or a saved prediction's
/// name, and a data file put on it; and the correlation of this run's forecast.
/// </summary>
public sealed class PredictionStart : IRuntimeService<PredictionStart>
{
    public static PredictionStart Create(Runtime runtime) => new();

    public string? Code { get; set; }

    public string? PredictionName { get; set; }

    /// <summary>A data file's text (CSV or JSON) to put on the map asked for (or the kept one), and its file name.</summary>
    public (string Text, string Name)? Import { get; set; }

    /// <summary>The correlation of this run's forecast from the command line (never written), or null for the prediction's own.</summary>
    public double? Correlation { get; set; }

    /// <summary>The clock of the name the replaced map is kept under (local time).</summary>
    internal static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    /// <summary>
    /// The saved prediction called <paramref name="name"/> (case and surrounding spaces aside), or null with the
    /// problem; <paramref name="unreadable"/> when it may be in a file that cannot be read (the folder, or a damaged
    /// prediction file, whose name is unknown).
    /// </summary>
    public static SavedPrediction? Find(PredictionStore store, string name, out string? problem, out bool unreadable)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(name);
        (problem, unreadable) = (null, false);
        IReadOnlyList<SavedPrediction> all;
        try
        {
            all = store.List();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            (problem, unreadable) = ($"the saved predictions in {store.Folder} cannot be read: {e.Message}", true);
            return null;
        }
        var found = all.FirstOrDefault(p => !p.Damaged && string.Equals(p.Name, name.Trim(), StringComparison.OrdinalIgnoreCase));
        if (found is not null) return found;
        // It may be in one of the files that cannot be read: those are named, with why.
        var damaged = all.Where(p => p.Damaged).Select(p => $"{Path.Combine(store.Folder, p.FileName)}: {p.Damage}").ToList();
        unreadable = damaged.Count > 0;
        problem = $"there is no saved prediction called \"{name}\"" + (damaged.Count == 0 ? ""
            : $"; {(damaged.Count == 1 ? "this file" : "these files")} in the folder cannot be opened: {string.Join(", ", damaged)}");
        return null;
    }

    /// <summary>
    /// The map asked for, once, and what it is called in the name the replaced map is kept under ("code", or the
    /// prediction's name); null when nothing was asked or it cannot be had (the problem says why).
    /// </summary>
    /// <param name="store">Where the saved predictions are.</param>
    /// <param name="current">The kept map, which an import alone is put on.</param>
    /// <param name="problem">Why the map asked for cannot be had.</param>
    internal (PredictionMap Map, string Source)? Take(PredictionStore store, PredictionMap current, out string? problem)
    {
        var asked = TakeMap(store, out problem);
        var import = Import;
        Import = null;
        if (problem is not null || import is not { } file) return asked;
        if (!PredictionData.TryImport(file.Text, asked?.Map ?? current, out var imported, out var why))
        {
            problem = $"{file.Name}: {why}";
            return null;
        }
        return (imported, asked?.Source ?? file.Name);
    }

    private (PredictionMap Map, string Source)? TakeMap(PredictionStore store, out string? problem)
    {
        problem = null;
        var (code, name) = (Code, PredictionName);
        (Code, PredictionName) = (null, null);
        if (code is not null)
        {
            if (ShareCode.TryDecode(code, out var map, out var why)) return (map, "code");
            problem = why;
            return null;
        }
        if (name is null) return null;
        return Find(store, name, out problem, out _) is { } found ? (found.Map, found.Name) : null;
    }
}
