using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Electoral.Engine;

/// <summary>
/// A behaviour attached to a scene object. The runtime calls <see cref="OnCreated"/> when the scene has been built,
/// <see cref="OnStart"/> on the first frame the object is active, <see cref="OnFrame"/> every frame after that,
/// and <see cref="OnPress"/> when the pointer presses a collider of its object.
/// </summary>
// Operations are called by name (buttons, deferred calls) and OnFrame is looked up per class: every component
// class keeps its methods, and GetType() of a component carries that to the lookups, native build included.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component
{
    internal SceneObject? gameObjectOrNull;

    public SceneObject Object => gameObjectOrNull ?? throw new InvalidOperationException("component is not attached");

    public Scene Scene => Object.Scene;

    /// <summary>The runtime whose scene holds this component.</summary>
    public Runtime Runtime => Object.Scene.Runtime;

    protected FrameTime Time => Runtime.Time;

    protected InputState Input => Runtime.Input;

    protected SceneDirector Scenes => Runtime.Scenes;

    protected IPlatform Platform => Runtime.Platform;

    protected Logger Log => Runtime.Log;

    protected MaterialLibrary Materials => Runtime.Materials;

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

    /// <summary>
    /// Tells the host that something this component shows has changed, so the next frame is drawn. The engine's
    /// drawn components call it from their setters; a component that draws through its own state calls it itself.
    /// </summary>
    protected void MarkVisualChange() => gameObjectOrNull?.Scene.Runtime.MarkVisualChange();

    /// <summary>As <see cref="MarkVisualChange"/>, for a change that may move any interface rectangle.</summary>
    protected void MarkLayoutChange() => gameObjectOrNull?.Scene.Runtime.MarkLayoutChange();

    internal Action ResolveOperation(string name) => OperationCache.Get(GetType(), name)(this);
}
