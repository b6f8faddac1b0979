namespace Electoral.Game;

/// <summary>
/// The undo and redo steps of the prediction map for one run of the program: each step is the whole map before and
/// after, so undoing an assignment, a reset or a pasted code is one step. It keeps the newest <see cref="Capacity"/>
/// steps in a ring made once, so a long session's history costs the same as a short one's.
/// </summary>
public sealed class PredictionHistory
{
    public const int Capacity = 128;

    private readonly PredictionMap[] undo = new PredictionMap[Capacity];
    private readonly PredictionMap[] redo = new PredictionMap[Capacity];
    private int undoNewest = -1;
    private int undoCount;
    private int redoCount;

    public bool CanUndo => undoCount > 0;

    public bool CanRedo => redoCount > 0;

    /// <summary>Records that the map changed from <paramref name="before"/>; a new change forgets what could be redone.</summary>
    public void Record(PredictionMap before, PredictionMap after)
    {
        if (before.Equals(after)) return;
        PushUndo(before);
        Array.Clear(redo, 0, redoCount);
        redoCount = 0;
    }

    /// <summary>The map to go back to from <paramref name="current"/>, or null when there is nothing to undo.</summary>
    public PredictionMap? Undo(PredictionMap current)
    {
        if (undoCount == 0) return null;
        var map = undo[undoNewest];
        undo[undoNewest] = null!;
        undoNewest = (undoNewest - 1 + Capacity) % Capacity;
        undoCount--;
        if (redoCount < Capacity) redo[redoCount++] = current;
        return map;
    }

    /// <summary>The map to go forward to from <paramref name="current"/>, or null when there is nothing to redo.</summary>
    public PredictionMap? Redo(PredictionMap current)
    {
        if (redoCount == 0) return null;
        var map = redo[--redoCount];
        redo[redoCount] = null!;
        PushUndo(current);
        return map;
    }

    private void PushUndo(PredictionMap map)
    {
        undoNewest = (undoNewest + 1) % Capacity;
        undo[undoNewest] = map;
        if (undoCount < Capacity) undoCount++;
    }
}
