namespace Electoral.Engine;

/// <summary>One loaded scene: its object tree, its components and the routines and deferred calls they started.</summary>
public sealed class Scene
{
    private readonly List<Component> components = new();
    private readonly List<Component> pendingStart = new();
    // Whether a component not yet started may have become startable since the last look: one was added, or an
    // object was shown (hiding one starts nothing). Components on inactive objects wait in pendingStart, and a still frame skips them.
    private bool startMayBeDue;
    // The components whose class has its own OnFrame, in the order they were added: only they have work every frame.
    private readonly List<Component> framed = new();
    private int createdUpTo;
    private readonly List<SceneObject> allObjects = new();
    // The components of each kind looked up so far (class or interface), kept in step with the components.
    private readonly Dictionary<Type, KindIndex> kinds = new();

    internal Scene(string name, Runtime runtime)
    {
        Name = name;
        Runtime = runtime;
        Routines = new RoutineScheduler(runtime);
        Deferred = new DeferredCalls(runtime);
    }

    public string Name { get; }

    /// <summary>The runtime that built this scene and runs its frames.</summary>
    public Runtime Runtime { get; }

    internal List<SceneObject> Roots { get; } = new();

    public IReadOnlyList<SceneObject> RootObjects => Roots;

    public IReadOnlyList<Component> AllComponents => components;

    public RoutineScheduler Routines { get; }

    public DeferredCalls Deferred { get; }

    /// <summary>The camera through which the map is seen and pressed.</summary>
    public Camera? MainCamera { get; set; }

    public SceneObject CreateObject(string name)
    {
        var obj = new SceneObject(this, name);
        Roots.Add(obj);
        Register(obj);
        Runtime.MarkVisualChange();
        return obj;
    }

    public SceneObject? Find(string name) => allObjects.FirstOrDefault(o => o.Name == name);

    public IEnumerable<T> FindAll<T>() where T : class => OfKind<T>();

    public T? FindFirst<T>() where T : class
    {
        var all = OfKind<T>();
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>
    /// The scene's components of one kind (a class or an interface), in the order they were added, those no longer
    /// alive included. The list is kept and brought up to date with the components added since the last look, so a
    /// look costs a lookup rather than a pass over every component; it may grow at the next look, so iterate it by
    /// index or copy it when the loop can add components.
    /// </summary>
    public IReadOnlyList<T> OfKind<T>() where T : class
    {
        KindIndex<T> index;
        if (kinds.TryGetValue(typeof(T), out var known)) index = (KindIndex<T>)known;
        else kinds[typeof(T)] = index = new KindIndex<T>();
        index.CatchUp(components);
        return index.Items;
    }

    internal void Register(SceneObject obj) => allObjects.Add(obj);

    internal void Register(Component c)
    {
        components.Add(c);
        pendingStart.Add(c);
        startMayBeDue = true;
        if (FrameOverrides.Has(c.GetType())) framed.Add(c);
    }

    internal IReadOnlyList<SceneObject> AllObjects => allObjects;

    /// <summary>Grows whenever an object of this scene is shown or hidden.</summary>
    internal long ActivityVersion { get; private set; }

    /// <summary>An object of this scene was shown or hidden; once shown, components waiting on it may start.</summary>
    internal void ActivityChanged(bool shown)
    {
        ActivityVersion++;
        if (shown) startMayBeDue = true;
    }

    /// <summary>Runs the created callback of every component not yet created, in the order they were added.</summary>
    internal void CreatePending()
    {
        // Components are only ever added: those before createdUpTo have all been created.
        while (createdUpTo < components.Count)
        {
            var c = components[createdUpTo++];
            if (c.Created) continue;
            c.Created = true;
            Guard(c, c.RunCreated, "created");
        }
    }

    /// <summary>Starts components whose object is active for the first time.</summary>
    internal void StartPending()
    {
        if (pendingStart.Count == 0 || !startMayBeDue) return;
        // Cleared first: an object shown by a start below is looked at again in the next frame.
        startMayBeDue = false;
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.Started || !c.Alive) { pendingStart.RemoveAt(i--); continue; }
            if (!c.Object.ActiveInHierarchy) continue;
            c.Started = true;
            pendingStart.RemoveAt(i--);
            Guard(c, c.RunStart, "start");
        }
    }

    internal void RunFrame()
    {
        for (int i = 0; i < framed.Count; i++)
        {
            var c = framed[i];
            if (!c.Started || !c.Alive || !c.Object.ActiveInHierarchy) continue;
            try { c.RunFrame(); }
            catch (Exception e) { Runtime.Log.Error($"{c.GetType().Name} on {c.Object.Name} failed in frame: {e}"); }
        }
    }

    internal void Unload()
    {
        foreach (var c in components) c.Alive = false;
        Routines.StopAll();
        Deferred.Clear();
    }

    internal void Guard(Component c, Action call, string what)
    {
        try { call(); }
        catch (Exception e) { Runtime.Log.Error($"{c.GetType().Name} on {c.Object.Name} failed in {what}: {e}"); }
    }
}

internal abstract class KindIndex;

internal sealed class KindIndex<T> : KindIndex where T : class
{
    private int seen;

    public List<T> Items { get; } = new();

    // Components are only ever added, so those before seen have all been sorted.
    public void CatchUp(List<Component> components)
    {
        for (; seen < components.Count; seen++)
            if (components[seen] is T item) Items.Add(item);
    }
}

/// <summary>Which component classes have an OnFrame of their own (the base one does nothing), looked up once per class.</summary>
internal static class FrameOverrides
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> known = new();

    public static bool Has([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type)
    {
        if (known.TryGetValue(type, out var has)) return has;
        has = type.GetMethod("OnFrame", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType
            is { } declared && declared != typeof(Component);
        known[type] = has;
        return has;
    }
}
