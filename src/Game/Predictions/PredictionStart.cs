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
        var found = store.List().FirstOrDefault(p => !p.Damaged && string.Equals(p.Name, name.Trim(), StringComparison.OrdinalIgnoreCase));
        if (found is null) problem = $"there is no saved prediction called \"{name}\"";
        return found?.Map;
    }
}
