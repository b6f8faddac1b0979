using System.Numerics;
using Electoral.Engine;
using Electoral.TestSupport;

namespace Electoral.Game.Tests;

/// <summary>
/// The scene fixture of the Game tests: the program's scenes (or a catalogue of the test's own) headless in a fresh
/// world (its own runtime, materials, clock, data directory and captured log) with a fresh register, and scripted
/// input through the real frame loop. Fixtures for one part (the tiles, the colour panel, the camera, the history
/// maps, the adverts) build their scene on it.
/// </summary>
public sealed class SceneHarness : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly TestWorld world;

    public SceneHarness(string? dataDirectory = null, EndpointSettings? endpoints = null)
        : this(GameScenes.Catalog(), dataDirectory, endpoints)
    {
    }

    /// <summary>A harness over the test's own scenes (<see cref="Catalog"/> takes more while it runs).</summary>
    public SceneHarness(SceneCatalog catalog, string? dataDirectory = null, EndpointSettings? endpoints = null)
    {
        Catalog = catalog;
        world = new TestWorld(catalog, endpoints, dataDirectory);
        ElectoralCollege.ResetToFirstUse();
        ElectoralCollege.Log = world.Log;
    }

    public SceneCatalog Catalog { get; }

    public TestWorld World => world;

    public CaptureSink LogLines => world.LogLines;

    public string DataDirectory => world.DataDirectory;

    public HeadlessPlatform Platform => world.Platform;

    public Runtime Runtime => world.Runtime;

    public FrameTime Time => world.Time;

    public Scene Scene => Runtime.ActiveScene ?? throw new InvalidOperationException("no scene loaded");

    public InputState Input => Runtime.Input;

    /// <summary>A fresh harness with <paramref name="scene"/> open in a window of the given size, a few frames in.</summary>
    public static SceneHarness Opened(string scene, int width = 1280, int height = 720, int frames = 3)
    {
        var h = new SceneHarness();
        (h.Input.ScreenWidth, h.Input.ScreenHeight) = (width, height);
        h.Load(scene);
        h.Step(frames);
        return h;
    }

    /// <summary>The prediction map's current prediction.</summary>
    public PredictionMap Prediction => Scene.FindFirst<PredictionKeeper>()!.Current;

    /// <summary>Loads a scene and runs its first frame (components start).</summary>
    public SceneHarness Load(string name)
    {
        world.Load(name);
        return this;
    }

    public void Step(int frames = 1, float dt = Frame) => world.Step(frames, dt);

    /// <summary>Runs frames until at least <paramref name="seconds"/> of frame time have passed.</summary>
    public void Run(double seconds, float dt = Frame) => world.Run(seconds, dt);

    /// <summary>Runs frames (a couple of milliseconds of real time apart) until <paramref name="condition"/> holds.</summary>
    public void RunUntil(Func<bool> condition, double seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("the scene did not get there in time");
            Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Runs until the outcome lines of the two ad-time queries a map sends when it starts are in the log. They arrive
    /// when the network answers, not at a frame: a test that compares the log lines of what it does next waits for
    /// them first.
    /// </summary>
    public void AwaitStartQueries() => RunUntil(() => LogLines.Lines.Count(l =>
        l.StartsWith("Error: ", StringComparison.Ordinal) || l.StartsWith("Election Ad Time: ", StringComparison.Ordinal)) >= 2);

    /// <summary>A press of the primary button at a screen point, handled in one frame.</summary>
    public void PressAt(Vector2 screen) => world.PressAt(screen);

    public Vector2 ScreenOf(Vector3 position) => world.ScreenOf(position);

    public SceneObject Object(string name) => world.Object(name);

    public T Get<T>(string objectName) where T : class => world.Get<T>(objectName);

    public Material? MaterialOf(string name) => world.MaterialOf(name);

    /// <summary>
    /// Two presses on a region tile at its label point, a few frames apart, and the frame of the last release (a press
    /// on a tile counts when the button comes up again without a drag).
    /// </summary>
    public void DoubleClickTile(string key)
    {
        var tile = Object(key);
        var at = ScreenOf(tile.Position);
        PressAt(at);
        Step(6);
        PressAt(at);
        Step();
    }

    /// <summary>A press at the centre of a canvas element.</summary>
    public void ClickUi(string objectName) => world.ClickUi(objectName);

    /// <summary>Ends the world and leaves the register as a new process finds it (counting with today's votes).</summary>
    public void Dispose()
    {
        world.Dispose();
        ElectoralCollege.ResetToFirstUse();
    }
}
