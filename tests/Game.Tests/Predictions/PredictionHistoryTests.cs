namespace Electoral.Game.Tests.Predictions;

public sealed class PredictionHistoryTests
{
    [Fact]
    public void Undo_and_redo_walk_the_steps_and_a_new_change_forgets_the_redo()
    {
        var history = new PredictionHistory();
        var empty = PredictionMap.Empty;
        var texas = empty.With("Texas", RegionSide.Republican);
        var both = texas.With("Ohio", RegionSide.Democrat);
        history.Record(empty, texas);
        history.Record(texas, both);
        history.Record(both, empty); // a reset is one step

        Assert.Equal(both, history.Undo(empty));
        Assert.Equal(texas, history.Undo(both));
        Assert.True(history.CanRedo);
        Assert.Equal(both, history.Redo(texas));
        Assert.Equal(texas, history.Undo(both));

        var utah = texas.With("Utah", RegionSide.ThirdParty);
        history.Record(texas, utah);
        Assert.False(history.CanRedo);
        Assert.Null(history.Redo(utah));
        Assert.Equal(texas, history.Undo(utah));
        Assert.Equal(empty, history.Undo(texas));
        Assert.Null(history.Undo(empty));
    }

    [Fact]
    public void It_keeps_at_least_a_hundred_steps_drops_the_oldest_beyond_and_ignores_changes_that_change_nothing()
    {
        var history = new PredictionHistory();
        var map = PredictionMap.Empty;
        var steps = new List<PredictionMap> { map };
        for (int i = 0; i < 150; i++)
        {
            var next = map.With(PredictionMap.Keys[i % PredictionMap.RegionCount], (RegionSide)(1 + i % 3));
            history.Record(map, next);
            history.Record(next, next);
            steps.Add(map = next);
        }
        // The newest steps are all there, at least a hundred of them; the oldest beyond the capacity are gone.
        Assert.True(PredictionHistory.Capacity >= 100);
        for (int back = 1; back <= PredictionHistory.Capacity; back++)
            Assert.Equal(steps[^(back + 1)], map = history.Undo(map) ?? throw new InvalidOperationException($"step {back} lost"));
        Assert.False(history.CanUndo);
        Assert.Null(history.Undo(map));
        // And every undone step can be redone.
        for (int forward = 1; forward <= PredictionHistory.Capacity; forward++) map = history.Redo(map)!;
        Assert.Equal(steps[^1], map);
    }
}
