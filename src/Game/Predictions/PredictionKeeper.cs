using System.Collections;
using Electoral.Engine;

namespace Electoral.Game;

/// <summary>
/// Keeps the user's map on the prediction map. The score holder empties the register on the scene's first frame;
/// from the next frame on the keeper shows the kept map again through the register's own operations. Every tap and
/// reset is one step of the run's undo history and is saved at once.
/// </summary>
public sealed class PredictionKeeper : Component
{
    public IReadOnlyList<clickit> Tiles { get; set; } = [];

    private PredictionSession Session => Runtime.Service<PredictionSession>();

    /// <summary>The prediction as the user made it: sides, ratings, probabilities and the forecast's settings.</summary>
    public PredictionMap Current => Session.Current;

    /// <summary>The last problem a save had, for the window to show; null after a save that worked.</summary>
    public string? Problem { get; private set; }

    /// <summary>True once the kept map is on the tiles.</summary>
    public bool Restored { get; private set; }

    /// <summary>Where a failed save is reported in the window.</summary>
    public Notice? Notice { get; set; }

    protected override void OnFrame()
    {
        if (Session.TakeProblem() is not { } problem) return;
        Problem = problem;
        Notice?.Show(string.Format(System.Globalization.CultureInfo.InvariantCulture, Runtime.Service<Electoral.Packages.Localisation>().Text("save_failed"), problem));
    }

    protected override void OnStart()
    {
        foreach (var tile in Tiles) tile.Assigned += OnAssigned;
        StartRoutine(RestoreNextFrame());
    }

    private IEnumerator RestoreNextFrame()
    {
        yield return Wait.NextFrame;
        Show(Session.Current);
        Restored = true;
        if (Runtime.Service<PredictionStart>().Take(new PredictionStore(Platform.DataDirectory), out var problem) is { } asked) Load(asked);
        else if (problem is not null)
        {
            Log.Error("The map asked for at start cannot be opened: " + problem);
            Notice?.Show(problem);
        }
    }

    private void OnAssigned(clickit tile, int side)
    {
        if (tile.Key is not { } key || side is < 1 or > 3) return;
        Problem = Session.Change(Session.Current.With(key, (RegionSide)side));
    }

    /// <summary>The Reset button: the empty map is one step (undoable) before the scene loads again.</summary>
    public void RecordReset() => Problem = Session.Change(PredictionMap.Empty);

    public bool Undo() => Go(Session.Undo());

    public bool Redo() => Go(Session.Redo());

    /// <summary>
    /// Puts a whole map on the prediction (a pasted code, an opened prediction, an imported file, a changed rating or
    /// setting) as one step. The tiles show the sides it counts for, with no win effects and no win report.
    /// </summary>
    public void Load(PredictionMap map)
    {
        Problem = Session.Change(map);
        Show(map);
    }

    private bool Go(PredictionMap? map)
    {
        if (map is null) return false;
        Show(map);
        return true;
    }

    /// <summary>Empties the register as the score holder does, then gives every tile its side.</summary>
    private void Show(PredictionMap map)
    {
        RegisterReset.ZeroTotalsAndEmptySets();
        // Ratings and probabilities are a forecast, not a call: the win effects start only when the certain regions
        // alone give a side 270 (as they always did on a map without a forecast).
        var (democrat, republican) = map.CertainVotes();
        bool effects = democrat >= ForecastEngine.Majority || republican >= ForecastEngine.Majority;
        foreach (var tile in Tiles)
            tile.ShowSide(tile.Key is { } key ? map.SideOf(key) : RegionSide.Undecided, effects);
        if (Tiles.Count > 0) Tiles[0].ShowTotals();
    }
}
