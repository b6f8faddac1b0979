using Electoral.Engine;
using Raylib_cs;

namespace Electoral.Desktop;

/// <summary>The window: turns mouse and keyboard into the engine's input, runs a frame, draws the scene and its canvases.</summary>
public sealed class DesktopHost : IDisposable
{
    private readonly Runtime runtime;
    private readonly Options options;
    private readonly ScriptedInput? script;
    private readonly IInputSource input;
    private readonly TextRenderer text;
    private readonly MapDrawer map;
    private readonly UiDrawer ui;
    private readonly EffectsDrawer effects = new();
    private readonly Frame frame = new();
    private readonly RaylibBackend backend;
    private readonly LayerCache layers;
    private Scene? prepared;

    /// <summary>
    /// Opens the window, then takes the runtime from <paramref name="start"/> (its first scene built meanwhile); throws
    /// <see cref="WindowStartException"/> when the window cannot open.
    /// </summary>
    internal DesktopHost(RuntimeStart start, Options options, string fontDirectory, Logger log)
    {
        this.options = options;
        try
        {
            script = options.InputScript is null ? null : ScriptedInput.Load(options.InputScript);
        }
        catch (Exception e) when (e is (FormatException or IOException or UnauthorizedAccessException) and not FileProblemException)
        {
            throw new OptionsException(e.Message);
        }
        // A picture that cannot be written is told before the window opens, not after the frames have run.
        if (options.Screenshot is { } screenshot) PictureFile.Check("--screenshot", screenshot);
        foreach (var scripted in script?.ScreenshotPaths ?? []) PictureFile.Check($"{options.InputScript}: screenshot", scripted);
        input = script is not null ? script : new RaylibInput();

        var flags = ConfigFlags.ResizableWindow;
        bool multisample = WindowStart.Multisample(Environment.GetEnvironmentVariable, WindowStart.Renderer);
        if (multisample) flags |= ConfigFlags.Msaa4xHint;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        // A picture for the command line needs no window on the screen.
        if (options.ExportPng is not null) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        StartupTrace.Mark("host");
        // Once the window is sure to open, the first scene is built and the font atlases are drawn on other threads
        // while raylib opens it.
        Task<FontAtlases>? atlases = null;
        WindowStart.Open(options.Width, options.Height, "Electoral Map", log, () =>
        {
            start.WindowWillOpen();
            atlases = FontAtlases.Start(Path.Combine(fontDirectory, "Lato-Regular.ttf"), Path.Combine(fontDirectory, "Lato-Bold.ttf"));
        });
        StartupTrace.Mark("window");
        if (!multisample)
            log.Info($"The window is drawn without multisampling (renderer: {WindowStart.Renderer ?? "unknown"}); {WindowStart.MultisampleVariable}=on asks for it");
        Raylib.SetWindowMinSize(800, 450);
        // Esc belongs to the scenes (close a panel, back to the menu, quit from the menu); the close button quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (script is null && !GlfwButtonHook.TryInstall(out var problem))
            log.Info($"Clicks shorter than a frame may be missed: the button hook is not available ({problem})");
        if (script is null && !GlfwKeyHook.TryInstall(out var keyProblem))
            log.Info($"Key chords shorter than a frame may be missed: the key hook is not available ({keyProblem})");
        // The host paces frames itself (FramePacer): raylib's pacing only covers frames it presents.
        if (!WindowRefreshHook.TryInstall(out var refreshProblem))
            log.Info($"The window may stay blank after it was covered until something changes: the refresh hook is not available ({refreshProblem})");
        StartupTrace.Mark("window-hooks");

        var fonts = atlases!.GetAwaiter().GetResult();
        var measure = new TextMeasure(fonts);
        text = new TextRenderer(fonts, measure);
        StartupTrace.Mark("fonts");
        runtime = start.Take();
        StartupTrace.Mark("runtime-wait");
        runtime.Clipboard = new RaylibClipboard();
        runtime.TextMeasure = new FontTextMeasure(measure);
        map = new MapDrawer(measure);
        map.Use(start.Geometry);
        ui = new UiDrawer(measure);
        backend = new RaylibBackend(map, text);
        drawEffects = DrawEffects;
        drawCurrent = DrawCurrent;
        layers = new LayerCache(options.CacheLayers, runtime.Log);
        pictures = new PictureTaker(runtime, s => DrawFrame(s, cached: false), (s, request) => HandoutFile.Write(runtime, s, request, map, ui, effects));
    }

    private readonly PictureTaker pictures;

    /// <summary>A picture for --export-png is taken once the scene has settled (a history map has filled itself).</summary>
    private const long ExportAfterFrames = PictureExport.SettleFrames;

    private string? exported;
    private bool exportRequested;

    /// <summary>
    /// Runs until the window closes or the frame budget is spent; returns the process exit code. Every frame reads
    /// input and steps the engine at the frame rate; only frames in which something visible changed are drawn and
    /// presented (see <see cref="DrawGate"/>), a frame in which only labels' texts changed only where they are (see
    /// <see cref="ClippedFrames"/>). A drawn frame is presented at once; every frame then sleeps to the next frame's
    /// start and polls input there, so the next frame steps with everything that arrived meanwhile.
    /// </summary>
    public int Run()
    {
        long frame = 0;
        var pacer = new FramePacer(options.Fps);
        var gate = new DrawGate();
        var clipped = new ClippedFrames(!options.DrawAlways && ClippedFrames.SoftwareRenderer());
        bool focused = Raylib.IsWindowFocused();
        while (!Raylib.WindowShouldClose() && !runtime.QuitRequested)
        {
            frame++;
            ReadInput(frame);
            StateReport.Read(runtime.Input);
            // A picture for the command line is of the scene after its first frames of a sixtieth of a second each,
            // however fast the hidden window runs, as when it is drawn without a window.
            runtime.Step(options.ExportPng is null ? pacer.NextDelta() : 1f / 60f);
            StartupTrace.Mark("first-step");

            var scene = runtime.ActiveScene;
            bool newScene = false;
            if (scene is not null && !ReferenceEquals(scene, prepared))
            {
                bool replacing = prepared is not null;
                map.Prepare(scene);
                ui.Prepare(scene);
                effects.Prepare(scene);
                layers.Invalidate();
                prepared = scene;
                newScene = true;
                StartupTrace.Mark("mesh-upload");
                // The old scene is garbage from here on: collect it between scenes instead of letting it fill the heap.
                // The first scene replaces none, and its frame is waited for.
                if (replacing) GC.Collect();
            }

            string? shot = null;
            if (options.Screenshot is not null && options.Frames == frame) shot = options.Screenshot;
            bool focusChanged = Raylib.IsWindowFocused() != focused;
            focused ^= focusChanged;
            bool pictureDue = runtime.Pictures.Count > 0 || (options.ExportPng is not null && !exportRequested && frame >= ExportAfterFrames);
            bool forced = options.DrawAlways || frame == 1 || newScene || shot is not null || (script?.ScreenshotPending ?? false) || pictureDue
                || Raylib.IsWindowResized() || WindowRefreshHook.Take() || focusChanged;
            var view = new FrameView(runtime.VisualVersion, runtime.Input.PointerPosition, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), forced);

            bool presented = gate.ShouldDraw(view);
            if (presented)
            {
                var area = clipped.Area(gate.OnlyVersionMoved(view) && runtime.TextChanges.OnlyTextChanged(view.Version),
                    runtime.TextChanges, text.Measure, view.Width, view.Height);
                drawing = scene;
                Raylib.BeginDrawing();
                // A clipped frame draws from the cached pictures or directly, never into them: a new picture needs the whole window.
                rebuildAllowed = area is null;
                bool onlyArea = clipped.Draw(area, drawCurrent, runtime.Log);
                string? notSaved = null;
                while (script is not null && script.TryTakeScreenshot(out var scripted)) notSaved ??= Save(scripted);
                if (shot is not null) notSaved ??= Save(shot);
                if (notSaved is not null)
                {
                    Console.Error.WriteLine($"electoral-map: the screenshot was not saved: {notSaved}");
                    return 1;
                }
                if (BenchMode.ReportsPixels) BenchMode.DrawnPixels(frame);
                // Presented now, not at the next frame's start: raylib's EndDrawing would also poll input here, before
                // the wait, and what arrives during the wait would then wait for the frame after.
                // Only the drawn part is shown where the window system allows it; the buffer still holds the whole frame.
                Rlgl.DrawRenderBatchActive();
                if (!(onlyArea && area is { } part && (partial ??= OpenPartial()) is { } p && p.Present(part, view.Height, runtime.Log)))
                    Raylib.SwapScreenBuffer();
                gate.Drawn(view);
                runtime.TextChanges.Reset(view.Version);
                BenchMode.Presented(frame);
                StartupTrace.FirstFramePresented();
                if (options.ExportPng is { } exportTo && frame >= ExportAfterFrames && !exportRequested)
                {
                    exportRequested = true;
                    runtime.Pictures.Request(exportTo, Electoral.Game.PredictionTools.NotInPictures, problem => exported = problem ?? "");
                }
                pictures.TakePending(scene);
                if (exported is not null)
                {
                    if (exported.Length == 0) return 0;
                    Console.Error.WriteLine($"electoral-map: the picture was not written: {exported}");
                    return 1;
                }
                pacer.Wait(drawn: true);
            }
            else
            {
                pacer.Wait(drawn: false);
                BenchMode.Skipped();
            }
            StateReport.FrameEnded(frame, presented, view.Width, view.Height, runtime.Scenes.ActiveName);
            Raylib.PollInputEvents();

            if (options.Frames is { } last && frame >= last) break;
        }
        BenchMode.Finished();
        return 0;
    }

    private Scene? drawing;
    private bool rebuildAllowed;
    private PartialPresent? partial;
    private bool partialTried;

    private PartialPresent? OpenPartial()
    {
        if (partialTried) return null;
        partialTried = true;
        var opened = PartialPresent.TryOpen(out var problem);
        if (opened is null) runtime.Log.Info($"Every frame is presented whole: {problem}");
        return opened;
    }

    private void DrawCurrent() => DrawFrame(drawing, cached: true);

    /// <summary>
    /// Records the frame and draws it: directly, or with the labels and the interface from the cached picture while
    /// they stay the same (the same list, drawn once into it).
    /// </summary>
    private void DrawFrame(Scene? scene, bool cached)
    {
        frame.Record(scene, map, ui, effects, runtime.Input);
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (scene is null || !cached)
        {
            frame.Execute(backend);
            return;
        }
        if (rebuildAllowed) layers.Prepare(frame.Overlay, backend, width, height, effects.AnyLive);
        backend.Clear(frame.Background);
        backend.Map(frame.Map);
        layers.Draw(frame.Overlay, backend, width, height, effects.AnyLive, drawEffects);
    }

    private void DrawEffects() => frame.Effects.Execute(backend, 0, frame.Effects.Count);

    /// <summary>Saves the window's picture; null when it is saved, else why not.</summary>
    private static string? Save(string path)
    {
        // 2D drawing is batched until the end of the frame: flush it so the picture holds everything.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try { return PictureFile.Write(image, path); }
        finally { Raylib.UnloadImage(image); }
    }

    private void ReadInput(long frame)
    {
        runtime.Input.ScreenWidth = Raylib.GetScreenWidth();
        runtime.Input.ScreenHeight = Raylib.GetScreenHeight();
        input.Read(frame, runtime.Input);
    }

    private readonly Action drawEffects;
    private readonly Action drawCurrent;

    public void Dispose()
    {
        layers.Dispose();
        partial?.Dispose();
        map.Dispose();
        text.Dispose();
        Raylib.CloseWindow();
    }
}
