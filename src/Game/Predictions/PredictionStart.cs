using Electoral.Engine;

namespace Electoral.Game;

/// <summary>What the prediction map opens with once in this run, from the command line: a map code or a saved prediction's name.</summary>
public sealed class PredictionStart : IRuntimeService<PredictionStart>
{
    public static PredictionStart Create(Runtime runtime) => new();

    public string? Code { get; set; }

    public string? PredictionName { get; set; }

    /// <summary>The map asked for, once; null when nothing was asked or it cannot be had (the problem says why).</summary>
    internal PredictionMap? Take(PredictionStore store, out string? problem)
    {
        problem = null;
        var (code, name) = (Code, PredictionName);
        (Code, PredictionName) = (null, null);
        if (code is not null)
        {
            if (ShareCode.TryDecode(code, out var map, out var why)) return map;
            problem = why;
            return null;
        }
        if (name is null) return null;
        var all = store.List();
        var found = all.FirstOrDefault(p => !p.Damaged && string.Equals(p.Name, name.Trim(), StringComparison.OrdinalIgnoreCase));
        if (found is null)
        {
            // It may be one of the files that cannot be read: those are named, with why.
            var unread = all.Where(p => p.Damaged).Select(p => $"{Path.Combine(store.Folder, p.FileName)}: {p.Damage}").ToList();
            problem = $"there is no saved prediction called \"{name}\"";
            if (unread.Count > 0) problem += $"; {(unread.Count == 1 ? "this file" : "these files")} in the folder cannot be opened: {string.Join(", ", unread)}";
        }
        return found?.Map;
    }
}
