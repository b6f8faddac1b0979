using System.Numerics;
using Electoral.Engine;
using Electoral.TestSupport;

namespace Electoral.Game.Tests;

/// <summary>
/// Runs the program's scenes headless in a fresh world (its own runtime, materials, clock, data directory and
/// captured log) with a fresh register, and scripted input through the real frame loop.
/// </summary>
public sealed class SceneHarness : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly TestWorld world;

    public SceneHarness(string? dataDirectory = null, EndpointSettings? endpoints = null)
    {
        world = new TestWorld(GameScenes.Catalog(), endpoints, dataDirectory);
        ElectoralCollege.ResetToFirstUse();
        ElectoralCollege.Log = world.Log;
    }

    public CaptureSink LogLines => world.LogLines;

    public string DataDirectory => world.DataDirectory;

    public HeadlessPlatform Platform => world.Platform;

    public Runtime Runtime => world.Runtime;

    public FrameTime Time => world.Time;

    public Scene Scene => Runtime.ActiveScene ?? throw new InvalidOperationException("no scene loaded");

    public InputState Input => Runtime.Input;

    /// <summary>Loads a scene and runs its first frame (components start).</summary>
    public SceneHarness Load(string name)
    {
        Runtime.LoadNow(name);
        Step();
        return this;
    }

    public void Step(int frames = 1, float dt = Frame) => world.Step(frames, dt);

    /// <summary>Runs frames until at least <paramref name="seconds"/> of frame time have passed.</summary>
    public void Run(double seconds, float dt = Frame) => world.Run(seconds, dt);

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
    public void ClickUi(string objectName)
    {
        var rect = Get<UiRect>(objectName).ScreenRect;
        PressAt(rect.Center);
    }

    /// <summary>Ends the world and leaves the register as a new process finds it (counting with today's votes).</summary>
    public void Dispose()
    {
        world.Dispose();
        ElectoralCollege.ResetToFirstUse();
    }
}
