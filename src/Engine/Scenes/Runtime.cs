namespace Electoral.Engine;

/// <summary>
/// One world: the active scene and everything its components reach (clock, input, log, materials, platform,
/// services). It runs one frame at a time: a frame reads the input the host has set, applies a pending scene load,
/// starts new components, dispatches each pointer press (UI first, then colliders) and Esc, runs every-frame
/// callbacks, then resumes due routines and deferred calls. The host draws afterwards. Disposing it unloads the scene
/// and ends its services.
/// </summary>
public sealed class Runtime : IDisposable
{
    private readonly Dictionary<Type, object> services = new();
    private readonly List<object> serviceOrder = new();
    private readonly PointerDispatch pointer = new();
    private readonly BackDispatch back = new();
    private string? pendingLoad;
    private bool disposed;
    private long visualChanges;

    public Runtime(SceneCatalog catalog, IPlatform platform, Logger? log = null)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        ArgumentNullException.ThrowIfNull(platform);
        Catalog = catalog;
        Platform = platform;
        Log = log ?? new Logger(new ConsoleSink());
        Scenes = new SceneDirector(this);
    }

    public SceneCatalog Catalog { get; }

    public IPlatform Platform { get; }

    /// <summary>
    /// A run that shows no window (a picture for the command line): the services read the user's data but keep every
    /// change in memory, nothing is sent to the endpoints, and the run does not count as a start of the program.
    /// </summary>
    public bool ReadOnly { get; init; }

    public InputState Input { get; } = new();

    public FrameTime Time { get; } = new();

    public Logger Log { get; }

    public MaterialLibrary Materials { get; } = new();

    public SceneDirector Scenes { get; }

    /// <summary>The clipboard the runtime's components copy to and paste from; the desktop host gives the system's.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>How wide texts are drawn: the desktop host sets its fonts' measure.</summary>
    public ITextMeasure TextMeasure { get; set; } = new EstimatedTextMeasure();

    /// <summary>Pictures of the scene the components asked for; the desktop host takes them after drawing.</summary>
    public PictureRequests Pictures { get; } = new();

    /// <summary>Where this runtime's web requests go and which extra certificate they trust; they log to this runtime's log.</summary>
    public EndpointSettings Endpoints
    {
        get => endpoints.Log is null ? endpoints = endpoints with { Log = Log } : endpoints;
        set => endpoints = value.Log is null ? value with { Log = Log } : value;
    }

    private EndpointSettings endpoints = EndpointSettings.FromEnvironment();

    public Scene? ActiveScene { get; private set; }

    /// <summary>
    /// Grows whenever something the host draws has changed: a drawn property of a component, a material's colour, an
    /// object's place, scale, activity or sibling order, an object or component added, a scene swapped, a particle
    /// moved. The host draws a frame only when this moved since the frame it last drew (or the pointer or window did).
    /// </summary>
    public long VisualVersion => visualChanges + Materials.Changes;

    /// <summary>Counts a change to something drawn; the engine's components call it from their setters.</summary>
    public void MarkVisualChange() => visualChanges++;

    private long layoutChanges;

    /// <summary>
    /// Grows whenever every interface rectangle's place must be checked again: a component added, a canvas's reference
    /// size, the interface's size. (A rectangle's own setters forget only its place and those of the rectangles inside
    /// it.)
    /// </summary>
    public long LayoutVersion => layoutChanges;

    /// <summary>Counts a change that may move any interface rectangle (it is a visible change too).</summary>
    public void MarkLayoutChange()
    {
        layoutChanges++;
        visualChanges++;
    }

    /// <summary>The labels whose text changed since the host last drew (their changes also count in <see cref="VisualVersion"/>).</summary>
    public TextChangeLog TextChanges { get; } = new();

    /// <summary>Counts a change to a label's text and remembers the label and what it showed before.</summary>
    public void MarkTextChange(UiLabel label, string before)
    {
        visualChanges++;
        TextChanges.Add(label, before);
    }

    /// <summary>Set once the program should end: Esc that nothing in the scene took, or <see cref="Quit"/>. The host stops.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the program after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Called after a scene has been built and before its first frame; the host uses it to prepare drawing.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>The runtime's one instance of a service, made on first use.</summary>
    public T Service<T>() where T : class, IRuntimeService<T>
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (services.TryGetValue(typeof(T), out var found)) return (T)found;
        var made = T.Create(this);
        services[typeof(T)] = made;
        serviceOrder.Add(made);
        return made;
    }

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
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!Catalog.Contains(name)) throw new ArgumentException($"Unknown scene \"{name}\"", nameof(name));
        pendingLoad = null;
        Swap(name);
    }

    public void Step(float deltaSeconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Time.Advance(deltaSeconds);

        if (pendingLoad is { } name)
        {
            pendingLoad = null;
            Swap(name);
        }
        var scene = ActiveScene;
        if (scene is null) { Input.EndFrame(); return; }

        scene.CreatePending();
        scene.StartPending();
        // A fast double click can bring two presses in one frame: each one counts.
        for (int i = 0; i < Input.PrimaryPresses; i++) pointer.Press(scene, Input);
        if (Input.Scroll != 0) Input.WheelOnUi = pointer.TopmostUi(scene, Input.PointerPosition) is not null;
        // Each Esc of the frame closes the next thing open, until one leads to another scene or out of the program.
        for (int i = 0, n = Input.KeyPresses(Key.Escape); i < n && pendingLoad is null && !QuitRequested; i++)
            if (!back.Offer(scene)) Quit();
        scene.RunFrame();
        scene.Routines.ResumeDue();
        scene.Deferred.RunDue();
        scene.CreatePending();
        Input.EndFrame();
    }

    /// <summary>The canvas element that takes a press at this point in the active scene, or null when it reaches the map.</summary>
    public SceneObject? TopmostUi(System.Numerics.Vector2 point) =>
        ActiveScene is { } scene ? pointer.TopmostUi(scene, point) : null;

    private void Swap(string name)
    {
        ActiveScene?.Unload();
        Pictures.Clear();
        TextChanges.SceneChanged();
        var scene = Catalog.Build(name, this);
        ActiveScene = scene;
        MarkVisualChange();
        scene.CreatePending();
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Unloads the scene (its routines and deferred calls end) and disposes the services, newest first.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        ActiveScene?.Unload();
        ActiveScene = null;
        pendingLoad = null;
        SceneLoaded = null;
        for (int i = serviceOrder.Count - 1; i >= 0; i--)
        {
            try { (serviceOrder[i] as IDisposable)?.Dispose(); }
            catch (Exception e) { Log.Error($"Ending the service {serviceOrder[i].GetType().Name} failed: {e.Message}"); }
        }
        serviceOrder.Clear();
        services.Clear();
    }
}
