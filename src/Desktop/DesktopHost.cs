using System.Numerics;
using Electoral.Engine;
using Raylib_cs;

namespace Electoral.Desktop;

/// <summary>The window: turns mouse and keyboard into the engine's input, runs a frame, draws the scene and its canvases.</summary>
public sealed class DesktopHost : IDisposable
{
    /// <summary>"Mouse ScrollWheel" per wheel notch.</summary>
    public const float WheelScale = 40f;

    /// <summary>"Mouse X"/"Mouse Y" per pixel of pointer movement.</summary>
    public const float PointerAxisScale = 0.28f;

    /// <summary>Finger distance of the emulated pinch when the right button goes down.</summary>
    private const float PinchBase = 120f;

    private readonly Runtime runtime;
    private readonly Options options;
    private readonly InputScript? script;
    private readonly TextRenderer text;
    private readonly MapDrawer map;
    private readonly UiDrawer ui;
    private readonly EffectsDrawer effects = new();
    private readonly Touch[] pinch = new Touch[2];
    private Vector2 pinchCentre;
    private float pinchDistance;
    private Vector2 scriptedPointer;
    private bool scriptedHeld;
    private bool scriptedReleaseNext;
    private Scene? prepared;

    public DesktopHost(Runtime runtime, Options options, string fontDirectory)
    {
        this.runtime = runtime;
        this.options = options;
        script = options.InputScript is null ? null : InputScript.Load(options.InputScript);

        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, "Electoral Map");
        Raylib.SetWindowMinSize(800, 450);
        Raylib.SetExitKey(KeyboardKey.Escape);
        if (options.Fps > 0) Raylib.SetTargetFPS(options.Fps);

        text = new TextRenderer(Path.Combine(fontDirectory, "Lato-Regular.ttf"), Path.Combine(fontDirectory, "Lato-Bold.ttf"));
        map = new MapDrawer(text);
        ui = new UiDrawer(text);
        drawEffects = DrawEffects;
    }

    /// <summary>Runs until the window closes or the frame budget is spent; returns the process exit code.</summary>
    public int Run()
    {
        long frame = 0;
        while (!Raylib.WindowShouldClose())
        {
            frame++;
            ReadInput(frame);
            float dt = Math.Min(Raylib.GetFrameTime(), 0.1f);
            if (frame == 1) dt = 1f / 60f;
            runtime.Step(dt);

            var scene = runtime.ActiveScene;
            if (scene is not null && !ReferenceEquals(scene, prepared))
            {
                map.Prepare(scene);
                ui.Prepare(scene);
                effects.Prepare(scene);
                prepared = scene;
                // The old scene is garbage from here on: collect it between scenes instead of letting it fill the heap.
                GC.Collect();
            }

            Raylib.BeginDrawing();
            DrawFrame(scene);
            string? shot = null;
            if (options.Screenshot is not null && options.Frames == frame) shot = options.Screenshot;
            while (pendingShots.TryDequeue(out var scripted)) Save(scripted);
            if (shot is not null) Save(shot);
            Raylib.EndDrawing();
            BenchMode.Presented(frame);

            if (options.Frames is { } last && frame >= last) break;
        }
        BenchMode.Finished();
        return 0;
    }

    private void DrawFrame(Scene? scene)
    {
        var background = scene?.MainCamera?.BackgroundMaterial?.Color ?? scene?.MainCamera?.Background ?? Electoral.Engine.Color.Black;
        Raylib.ClearBackground(MapDrawer.ToRaylib(background));
        if (scene is null) return;
        map.Draw(scene);
        // Confetti falls over the map and the main canvas, under the popups.
        ui.Draw(runtime.Input.PointerPosition, 0, drawEffects);
    }

    private void DrawEffects() => effects.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    private static void Save(string path)
    {
        // 2D drawing is batched until the end of the frame: flush it so the picture holds everything.
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
    }

    private void ReadInput(long frame)
    {
        var input = runtime.Input;
        input.ScreenWidth = Raylib.GetScreenWidth();
        input.ScreenHeight = Raylib.GetScreenHeight();

        if (script is not null)
        {
            ReadScript(frame, input);
            return;
        }

        var pointer = Raylib.GetMousePosition();
        var delta = Raylib.GetMouseDelta();
        input.PointerPosition = pointer;
        input.PrimaryDown = Raylib.IsMouseButtonPressed(MouseButton.Left);
        input.PrimaryHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.Scroll = Raylib.GetMouseWheelMove() * WheelScale;
        input.PointerAxes = new Vector2(delta.X, -delta.Y) * PointerAxisScale;
        EmulatePinch(pointer);
    }

    /// <summary>A right-button drag acts as two fingers: dragging up spreads them, dragging down pinches them.</summary>
    private void EmulatePinch(Vector2 pointer)
    {
        var input = runtime.Input;
        if (Raylib.IsMouseButtonPressed(MouseButton.Right))
        {
            pinchCentre = pointer;
            pinchDistance = PinchBase;
            SetPinch(pinchDistance, Vector2.Zero);
        }
        else if (Raylib.IsMouseButtonDown(MouseButton.Right))
        {
            var newDistance = MathF.Max(10f, PinchBase + (pinchCentre.Y - pointer.Y));
            var change = newDistance - pinchDistance;
            pinchDistance = newDistance;
            SetPinch(pinchDistance, new Vector2(change / 2, 0));
        }
        else
        {
            input.ClearTouches();
            return;
        }
        input.SetTouches(pinch);
    }

    private void SetPinch(float distance, Vector2 halfChange)
    {
        var half = new Vector2(distance / 2, 0);
        pinch[0] = new Touch(pinchCentre - half, -halfChange);
        pinch[1] = new Touch(pinchCentre + half, halfChange);
    }

    private void ReadScript(long frame, InputState input)
    {
        input.PrimaryDown = false;
        if (scriptedReleaseNext) { scriptedHeld = false; scriptedReleaseNext = false; }
        var before = scriptedPointer;
        foreach (var s in script!.Due(frame))
        {
            switch (s.Action)
            {
                case "move": scriptedPointer = s.At; break;
                // A press lands where it is: the jump to it is no pointer movement (as with a tap).
                case "down": scriptedPointer = before = s.At; scriptedHeld = true; input.PrimaryDown = true; break;
                case "up": scriptedPointer = s.At; scriptedHeld = false; break;
                case "click": scriptedPointer = before = s.At; scriptedHeld = true; input.PrimaryDown = true; scriptedReleaseNext = true; break;
                case "wheel": input.Scroll = s.Amount * WheelScale; break;
                case "screenshot":
                    // Taken after the frame is drawn.
                    pendingShots.Enqueue(s.Path!);
                    break;
            }
        }
        input.PointerPosition = scriptedPointer;
        input.PrimaryHeld = scriptedHeld;
        var d = scriptedPointer - before;
        input.PointerAxes = new Vector2(d.X, -d.Y) * PointerAxisScale;
    }

    private readonly Queue<string> pendingShots = new();
    private readonly Action drawEffects;

    public void Dispose()
    {
        map.Dispose();
        text.Dispose();
        Raylib.CloseWindow();
    }
}
