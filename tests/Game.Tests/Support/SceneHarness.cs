using System.Numerics;
using Electoral.Engine;

namespace Electoral.Game.Tests;

/// <summary>
/// Runs the program's scenes headless: a fresh register, materials and clock, a temporary data directory,
/// a captured log and scripted input through the real frame loop.
/// </summary>
public sealed class SceneHarness : IDisposable
{
    public const float Frame = 1f / 60f;

    public SceneHarness(string? dataDirectory = null)
    {
        ElectoralCollege.ResetToFirstUse();
        Materials.ResetAll();
        Runtime.ResetClock();
        Log.ClearSinks();
        Log.AddSink(LogLines);
        DataDirectory = dataDirectory ?? Directory.CreateTempSubdirectory("electoral-test-").FullName;
        Platform = new HeadlessPlatform(DataDirectory);
        Runtime = new Runtime(GameScenes.Catalog(), Platform);
    }

    public CaptureSink LogLines { get; } = new();

    public string DataDirectory { get; }

    public HeadlessPlatform Platform { get; }

    public Runtime Runtime { get; }

    public Scene Scene => Runtime.ActiveScene ?? throw new InvalidOperationException("no scene loaded");

    public InputState Input => Runtime.Input;

    /// <summary>Loads a scene and runs its first frame (components start).</summary>
    public SceneHarness Load(string name)
    {
        Runtime.LoadNow(name);
        Step();
        return this;
    }

    public void Step(int frames = 1, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(dt);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of frame time have passed.</summary>
    public void Run(double seconds, float dt = Frame)
    {
        var until = Time.Elapsed + seconds;
        while (Time.Elapsed < until - 1e-9) Runtime.Step(dt);
    }

    /// <summary>A press of the primary button at a screen point, handled in one frame.</summary>
    public void PressAt(Vector2 screen)
    {
        Input.PointerPosition = screen;
        Input.PrimaryDown = true;
        Input.PrimaryHeld = true;
        Step();
        Input.PrimaryHeld = false;
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        Assert.True(Scene.MainCamera!.WorldToScreen(world, out var screen));
        return screen;
    }

    public SceneObject Object(string name) => Scene.Find(name) ?? throw new InvalidOperationException($"no object {name}");

    public T Get<T>(string objectName) where T : class => Object(objectName).GetRequired<T>();

    /// <summary>Two presses on a region tile at its label point, a few frames apart.</summary>
    public void DoubleClickTile(string key)
    {
        var tile = Object(key);
        var at = ScreenOf(tile.Position);
        PressAt(at);
        Step(6);
        PressAt(at);
    }

    /// <summary>A press at the centre of a canvas element.</summary>
    public void ClickUi(string objectName)
    {
        var rect = Get<UiRect>(objectName).ScreenRect;
        PressAt(rect.Center);
    }

    public void Dispose()
    {
        Log.ClearSinks();
        try { Directory.Delete(DataDirectory, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
