namespace Electoral.Game;

/// <summary>
/// The undo and redo steps of the prediction map for one run of the program: each step is the whole map before and
/// after, so undoing an assignment, a reset or a pasted code is one step. The oldest steps go past <see cref="Capacity"/>.
/// </summary>
public sealed class PredictionHistory
{
    public const int Capacity = 500;

    private readonly LinkedList<PredictionMap> undo = new();
    private readonly Stack<PredictionMap> redo = new();

    public bool CanUndo => undo.Count > 0;

    public bool CanRedo => redo.Count > 0;

    /// <summary>Records that the map changed from <paramref name="before"/>; a new change forgets what could be redone.</summary>
    public void Record(PredictionMap before, PredictionMap after)
    {
        if (before.Equals(after)) return;
        undo.AddLast(before);
        if (undo.Count > Capacity) undo.RemoveFirst();
        redo.Clear();
    }

    /// <summary>The map to go back to from <paramref name="current"/>, or null when there is nothing to undo.</summary>
    public PredictionMap? Undo(PredictionMap current)
    {
        if (undo.Last is not { } last) return null;
        undo.RemoveLast();
        redo.Push(current);
        return last.Value;
    }

    /// <summary>The map to go forward to from <paramref name="current"/>, or null when there is nothing to redo.</summary>
    public PredictionMap? Redo(PredictionMap current)
    {
        if (!redo.TryPop(out var next)) return null;
        undo.AddLast(current);
        return next;
    }
}
