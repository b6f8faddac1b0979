namespace Electoral.Engine;

/// <summary>Calls of a component operation by name after a delay. Each runs once; a later request never cancels an earlier one.</summary>
public sealed class DeferredCalls
{
    private readonly List<Entry> pending = new();
    private readonly List<Entry> due = new();
    private readonly Runtime runtime;

    internal DeferredCalls(Runtime runtime) => this.runtime = runtime;

    public int Count => pending.Count;

    internal void Schedule(Component owner, string operation, float seconds)
    {
        if (!owner.Alive) return;
        pending.Add(new Entry(owner, owner.ResolveOperation(operation), runtime.Time.Elapsed + seconds));
    }

    internal void RunDue()
    {
        due.Clear();
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].At <= runtime.Time.Elapsed + 1e-6)
            {
                due.Add(pending[i]);
                pending.RemoveAt(i--);
            }
        }
        foreach (var e in due)
        {
            if (!e.Owner.Alive) continue;
            try { e.Call(); }
            catch (Exception ex) { runtime.Log.Error($"Deferred call on {e.Owner.Object.Name} failed: {ex}"); }
        }
        due.Clear();
    }

    internal void Clear() => pending.Clear();

    private readonly record struct Entry(Component Owner, Action Call, double At);
}
