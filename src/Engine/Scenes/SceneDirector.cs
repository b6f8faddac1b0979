namespace Electoral.Engine;

/// <summary>The active scene of a runtime, as components see it.</summary>
public sealed class SceneDirector
{
    private readonly Runtime runtime;

    internal SceneDirector(Runtime runtime) => this.runtime = runtime;

    public string ActiveName => runtime.ActiveScene?.Name ?? "";

    /// <summary>Loads the named scene in place of the current one (next frame). An unknown name is logged and ignored.</summary>
    public void Load(string name) => runtime.RequestLoad(name);
}
