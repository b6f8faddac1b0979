using System.Collections;

namespace Electoral.Engine;

/// <summary>Runs the waiting routines of one scene. Routines are resumed between frames, one at a time, in start order.</summary>
public sealed class RoutineScheduler
{
    private readonly List<RoutineHandle> routines = new();
    private readonly List<RoutineHandle> snapshot = new();
    private readonly Runtime runtime;

    internal RoutineScheduler(Runtime runtime) => this.runtime = runtime;

    public int Count => routines.Count;

    internal RoutineHandle Start(Component owner, IEnumerator body)
    {
        var handle = new RoutineHandle(owner, body);
        if (!owner.Alive) { handle.Running = false; return handle; }
        routines.Add(handle);
        Step(handle);
        return handle;
    }

    internal void Stop(RoutineHandle handle)
    {
        handle.Running = false;
        routines.Remove(handle);
        Release(handle);
    }

    internal void StopAll()
    {
        foreach (var r in routines)
        {
            r.Running = false;
            Release(r);
        }
        routines.Clear();
    }

    /// <summary>Runs the routine's finally blocks, so what it owns (a web request, say) is released with it.</summary>
    private void Release(RoutineHandle r)
    {
        try { (r.Body as IDisposable)?.Dispose(); }
        catch (Exception e) { runtime.Log.Error($"Ending a routine of {r.Owner.GetType().Name} failed: {e.Message}"); }
    }

    /// <summary>Resumes every routine whose wait is over.</summary>
    internal void ResumeDue()
    {
        snapshot.Clear();
        snapshot.AddRange(routines);
        foreach (var r in snapshot)
        {
            if (!r.Running) continue;
            if (!r.Owner.Alive) { Stop(r); continue; }
            if (r.Operation is not null) { if (!r.Operation.IsDone) continue; }
            else if (runtime.Time.Frames < r.ResumeFrame || runtime.Time.Elapsed < r.ResumeAt - 1e-6) continue;
            Step(r);
        }
    }

    private void Step(RoutineHandle r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            runtime.Log.Error($"Routine of {r.Owner.GetType().Name} on {r.Owner.Object.Name} failed: {e}");
            more = false;
        }
        if (!r.Running) return;
        if (!more) { Stop(r); return; }
        r.Operation = null;
        r.ResumeAt = 0;
        r.ResumeFrame = runtime.Time.Frames + 1;
        switch (r.Body.Current)
        {
            case Wait.SecondsWait s: r.ResumeAt = runtime.Time.Elapsed + s.Duration; break;
            case Wait.OperationWait o: r.Operation = o.Operation; r.ResumeFrame = 0; break;
        }
    }
}
