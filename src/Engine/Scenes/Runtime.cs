namespace Electoral.Engine;

/// <summary>
/// The engine: holds the active scene and runs one frame at a time. A frame reads the input the host has set,
/// applies a pending scene load, starts new components, dispatches the pointer press (UI first, then colliders),
/// runs every-frame callbacks, then resumes due routines and deferred calls. The host draws afterwards.
/// </summary>
public sealed class Runtime
{
    private static Runtime? current;
    private string? pendingLoad;

    public Runtime(SceneCatalog catalog, IPlatform? platform = null)
    {
        Catalog = catalog;
        Platform = platform ?? new HeadlessPlatform(Path.Combine(Path.GetTempPath(), "electoral-map"));
        current = this;
    }

    public static Runtime Current => current ?? throw new InvalidOperationException("no runtime");

    public static bool HasCurrent => current is not null;

    public SceneCatalog Catalog { get; }

    public IPlatform Platform { get; }

    public InputState Input { get; } = new();

    public Scene? ActiveScene { get; private set; }

    /// <summary>Called after a scene has been built and before its first frame; the host uses it to prepare drawing.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Asks for a scene by name; it replaces the current one at the start of the next frame.</summary>
    public bool RequestLoad(string name)
    {
        if (!Catalog.Contains(name))
        {
            Log.Error($"Unknown scene \"{name}\": staying in {ActiveScene?.Name ?? "no scene"}");
            return false;
        }
        pendingLoad = name;
        return true;
    }

    /// <summary>Loads a scene at once (used by hosts and tests before the first frame).</summary>
    public void LoadNow(string name)
    {
        if (!Catalog.Contains(name)) throw new ArgumentException($"Unknown scene \"{name}\"", nameof(name));
        pendingLoad = null;
        Swap(name);
    }

    public void Step(float deltaSeconds)
    {
        current = this;
        Time.Delta = deltaSeconds;
        Time.Elapsed += deltaSeconds;
        Time.Frames++;

        if (pendingLoad is { } name)
        {
            pendingLoad = null;
            Swap(name);
        }
        var scene = ActiveScene;
        if (scene is null) { Input.EndFrame(); return; }

        scene.CreatePending();
        scene.StartPending();
        if (Input.PrimaryDown) PointerDispatch.Press(scene, Input);
        scene.RunFrame();
        scene.Routines.ResumeDue();
        scene.Deferred.RunDue();
        scene.CreatePending();
        Input.EndFrame();
    }

    private void Swap(string name)
    {
        ActiveScene?.Unload();
        var scene = Catalog.Build(name);
        ActiveScene = scene;
        scene.CreatePending();
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Resets the process-wide clock; tests call it so each starts at time 0.</summary>
    internal static void ResetClock()
    {
        Time.Delta = 0;
        Time.Elapsed = 0;
        Time.Frames = 0;
    }
}

/// <summary>The active scene, for components.</summary>
public static class Scenes
{
    public static string ActiveName => Runtime.Current.ActiveScene?.Name ?? "";

    /// <summary>Loads the named scene in place of the current one (next frame). An unknown name is logged and ignored.</summary>
    public static void Load(string name) => Runtime.Current.RequestLoad(name);
}
