using System.Collections;
using System.Reflection;

namespace Electoral.Engine;

/// <summary>
/// A behaviour attached to a scene object. The runtime calls <see cref="OnCreated"/> when the scene has been built,
/// <see cref="OnStart"/> on the first frame the object is active, <see cref="OnFrame"/> every frame after that,
/// and <see cref="OnPress"/> when the pointer presses a collider of its object.
/// </summary>
public abstract class Component
{
    internal SceneObject? gameObjectOrNull;

    public SceneObject Object => gameObjectOrNull ?? throw new InvalidOperationException("component is not attached");

    public Scene Scene => Object.Scene;

    internal bool Created { get; set; }

    internal bool Started { get; set; }

    /// <summary>False once the component's scene was unloaded; routines and deferred calls of an ended component never run.</summary>
    public bool Alive { get; internal set; } = true;

    internal void Attach(SceneObject owner) => gameObjectOrNull = owner;

    protected virtual void OnCreated() { }

    protected virtual void OnStart() { }

    protected virtual void OnFrame() { }

    protected virtual void OnPress() { }

    internal void RunCreated() => OnCreated();

    internal void RunStart() => OnStart();

    internal void RunFrame() => OnFrame();

    internal void RunPress() => OnPress();

    /// <summary>Starts a waiting routine on this component; its first step runs at once.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Scene.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle? handle)
    {
        if (handle is not null) Scene.Routines.Stop(handle);
    }

    /// <summary>Runs the named operation of this component (any visibility, no arguments) once, after a delay.</summary>
    public void RunLater(string operationName, float seconds) => Scene.Deferred.Schedule(this, operationName, seconds);

    internal Action ResolveOperation(string name) => OperationCache.Get(GetType(), name)(this);
}

internal static class OperationCache
{
    private static readonly Dictionary<(Type, string), Func<Component, Action>> cache = new();

    public static Func<Component, Action> Get(Type type, string name)
    {
        lock (cache)
        {
            if (cache.TryGetValue((type, name), out var f)) return f;
            MethodInfo? method = null;
            for (var t = type; t is not null && method is null; t = t.BaseType)
                method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method is null) throw new MissingMethodException(type.Name, name);
            f = c => (Action)Delegate.CreateDelegate(typeof(Action), c, method);
            cache[(type, name)] = f;
            return f;
        }
    }
}
