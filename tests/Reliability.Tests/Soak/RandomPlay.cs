using System.Numerics;
using System.Runtime.CompilerServices;
using Electoral.Engine;
using Electoral.Game;
using Electoral.Packages;

namespace Electoral.Reliability.Tests.Soak;

/// <summary>
/// Random play on simulated time through the real frame loop: presses anywhere, double-clicks on tiles, every button
/// the scene shows (party, reset, reload, colours, adverts, navigation), drags, the wheel, pinches, the colour panel,
/// scene changes among all scenes, waits, and jumps of the wall clock that run the ad countdown out. After every
/// event it checks the register; on every scene change it checks that the old scene let go of its routines and
/// deferred calls, and on every return to the menu that the menu holds as many as the first time. Now and then, at
/// the menu, it samples the managed heap after a full collection (<see cref="SampleHeap"/>).
/// </summary>
public sealed class RandomPlay
{
    public const float Frame = 1f / 60f;

    /// <summary>What the desktop host gives per pixel of pointer movement and per wheel notch.</summary>
    private const float AxisPerPixel = 0.28f;
    private const float WheelNotch = 40f;

    private static readonly HashSet<string> Keys = RegionTable.Votes.Select(v => v.Key).ToHashSet(StringComparer.Ordinal);

    private readonly Runtime runtime;
    private readonly Random random;
    private readonly LogGuard log;
    private readonly string[] scenes;
    private readonly DateTimeOffset clockStart = new(2024, 11, 5, 12, 0, 0, TimeSpan.Zero);
    private readonly List<string> failures = new();
    private readonly Dictionary<string, long> eventCounts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> buttonCounts = new(StringComparer.Ordinal);
    private readonly List<(int Event, long Bytes)> heap = new();
    private double clockJumpSeconds;
    private Scene? seen;
    private int? menuBaseline;
    private bool sampleDue, sampling;
    private int eventIndex;
    private int nextHeapSample;
    private int heapInterval = 1;
    private long frames;
    private int menuVisits;
    private int sceneLoads;

    public RandomPlay(Runtime runtime, int seed, LogGuard log)
    {
        this.runtime = runtime;
        this.log = log;
        random = new Random(seed);
        scenes = runtime.Catalog.Names.ToArray();
    }

    public sealed record Report(
        int Events, long Frames, int SceneLoads, int MenuVisits, IReadOnlyDictionary<string, long> EventCounts, IReadOnlyDictionary<string, long> ButtonCounts,
        IReadOnlyList<(int Event, long Bytes)> Heap, IReadOnlyList<string> Failures);

    /// <summary>The wall clock the countdowns and the rate prompt read: simulated time plus the jumps.</summary>
    public DateTimeOffset Now() => clockStart + TimeSpan.FromSeconds(runtime.Time.Elapsed + clockJumpSeconds);

    public Report Run(int events)
    {
        heapInterval = Math.Max(1, events / 200);
        runtime.LoadNow(SceneNames.Menu);
        Step();
        for (eventIndex = 0; eventIndex < events && failures.Count < 10; eventIndex++)
        {
            if (sampleDue) SampleHeap();
            PlayOne();
        }
        return new Report(eventIndex, frames, sceneLoads, menuVisits, eventCounts, buttonCounts, heap, failures);
    }

    // Out of line, so that what one event's calls held (the scene it was in, the buttons it chose from) is gone from
    // the stack when the loop samples the heap.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void PlayOne()
    {
        var kind = NextEvent();
        log.Context = $"event {eventIndex} ({kind}) in {runtime.ActiveScene?.Name}";
        eventCounts[kind] = eventCounts.GetValueOrDefault(kind) + 1;
        CheckRegister(kind);
    }

    private string NextEvent()
    {
        int roll = random.Next(100);
        switch (roll)
        {
            case < 14: PressAt(RandomPoint()); return "press";
            case < 34: DoubleClickTile(); return "tile";
            case < 58: PressButton(); return "button";
            case < 64: Drag(); return "drag";
            case < 69: Wheel(); return "wheel";
            case < 73: Pinch(); return "pinch";
            case < 79: ColourPanel(); return "colour";
            case < 84: Load(scenes[random.Next(scenes.Length)]); return "navigate";
            case < 87: Load(SceneNames.Menu); return "menu";
            case < 97: Step(1 + random.Next(240)); return "wait";
            default: JumpClock(); return "clock";
        }
    }

    private Vector2 RandomPoint() => new(random.NextSingle() * runtime.Input.ScreenWidth, random.NextSingle() * runtime.Input.ScreenHeight);

    private Scene Scene => runtime.ActiveScene!;

    private void PressAt(Vector2 at) => Support.Tap.At(runtime.Input, at, () => Step());

    private void DoubleClickTile()
    {
        var tiles = Scene.FindAll<clickit>().Where(t => t.Alive && t.Object.ActiveInHierarchy).ToList();
        if (tiles.Count == 0 || Scene.MainCamera is not { } camera) { PressAt(RandomPoint()); return; }
        var tile = tiles[random.Next(tiles.Count)];
        if (!camera.WorldToScreen(tile.Object.Position, out var at)) return;
        PressAt(at);
        Step(random.Next(8));
        PressAt(at);
    }

    private void PressButton()
    {
        var buttons = Scene.FindAll<UiButton>().Where(b => b.Alive && b.Object.ActiveInHierarchy && b.Object.Get<UiRect>() is not null).ToList();
        if (buttons.Count == 0) { PressAt(RandomPoint()); return; }
        var button = buttons[random.Next(buttons.Count)];
        buttonCounts[button.Object.Name] = buttonCounts.GetValueOrDefault(button.Object.Name) + 1;
        PressAt(button.Object.GetRequired<UiRect>().ScreenRect.Center);
    }

    private void Drag()
    {
        var input = runtime.Input;
        var at = RandomPoint();
        input.PointerPosition = at;
        Step();
        input.PrimaryDown = true;
        input.PrimaryHeld = true;
        int steps = 2 + random.Next(12);
        var velocity = new Vector2(random.NextSingle() * 60 - 30, random.NextSingle() * 60 - 30);
        for (int i = 0; i < steps; i++)
        {
            Step();
            at += velocity;
            input.PointerPosition = at;
            input.PointerAxes = new Vector2(velocity.X, -velocity.Y) * AxisPerPixel;
        }
        Step();
        input.PrimaryHeld = false;
        Step();
    }

    private void Wheel()
    {
        runtime.Input.PointerPosition = RandomPoint();
        runtime.Input.Scroll = (random.Next(2) == 0 ? -1 : 1) * (1 + random.Next(5)) * WheelNotch;
        Step();
    }

    private void Pinch()
    {
        var input = runtime.Input;
        var centre = RandomPoint();
        float distance = 60 + random.NextSingle() * 200;
        float speed = random.NextSingle() * 30 - 15;
        int steps = 2 + random.Next(10);
        var touches = new Touch[2];
        for (int i = 0; i < steps; i++)
        {
            var half = new Vector2(distance / 2, 0);
            var change = new Vector2(i == 0 ? 0 : speed / 2, 0);
            touches[0] = new Touch(centre - half, -change);
            touches[1] = new Touch(centre + half, change);
            input.SetTouches(touches);
            Step();
            distance = MathF.Max(10, distance + speed);
        }
        input.ClearTouches();
        Step();
    }

    /// <summary>Opens the colour panel from a colour button, or, when it is open, drags in its picker and presses in or out of it.</summary>
    private void ColourPanel()
    {
        var picker = Scene.Find("ColorPicker");
        var panel = Scene.Find("ColorPickerPanel");
        bool open = panel is { ActiveInHierarchy: true } && panel.Get<UiGroup>() is not { Alpha: < 0.5f };
        if (!open || picker?.Get<UiRect>() is not { } field)
        {
            var name = random.Next(2) == 0 ? "LandColorButton" : "WaterColorButton";
            if (Scene.Find(name)?.Get<UiRect>() is { } button) PressAt(button.ScreenRect.Center);
            else PressAt(RandomPoint());
            return;
        }
        var r = field.ScreenRect;
        var input = runtime.Input;
        var at = new Vector2(r.X + random.NextSingle() * r.Width, r.Y + random.NextSingle() * r.Height);
        input.PointerPosition = at;
        Step();
        input.PrimaryDown = true;
        input.PrimaryHeld = true;
        for (int i = 0, n = random.Next(8); i < n; i++)
        {
            Step();
            var d = new Vector2(random.NextSingle() * 20 - 10, random.NextSingle() * 20 - 10);
            input.PointerPosition = at += d;
            input.PointerAxes = new Vector2(d.X, -d.Y) * AxisPerPixel;
        }
        Step();
        input.PrimaryHeld = false;
        Step();
        // Then accept, cancel by a press outside, or leave it open.
        switch (random.Next(3))
        {
            case 0 when Scene.Find("AcceptButton")?.Get<UiRect>() is { } accept: PressAt(accept.ScreenRect.Center); break;
            case 1: PressAt(RandomPoint()); break;
        }
    }

    private void Load(string name)
    {
        runtime.RequestLoad(name);
        Step();
    }

    /// <summary>The machine was away for a while (1 to 20 minutes): the countdown may have run out meanwhile.</summary>
    private void JumpClock()
    {
        clockJumpSeconds += 60 * (1 + random.Next(20));
        Step();
    }

    private void Step(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            runtime.Step(Frame);
            frames++;
            if (!ReferenceEquals(runtime.ActiveScene, seen)) SceneChanged();
        }
    }

    private void SceneChanged()
    {
        var old = seen;
        seen = runtime.ActiveScene;
        sceneLoads++;
        if (old is not null && (old.Routines.Count != 0 || old.Deferred.Count != 0))
            Fail($"{old.Name} left behind {old.Routines.Count} routines and {old.Deferred.Count} deferred calls");
        if (seen?.Name != SceneNames.Menu) return;

        menuVisits++;
        int live = seen.Routines.Count + seen.Deferred.Count;
        menuBaseline ??= live;
        if (live != menuBaseline) Fail($"back at the menu with {live} routines and deferred calls, {menuBaseline} the first time");
        if (eventIndex >= nextHeapSample && !sampling)
        {
            nextHeapSample = eventIndex + heapInterval;
            sampleDue = true;
        }
    }

    /// <summary>
    /// Samples the heap at the menu, between two events, so that nothing on the play's own stack holds the scene before.
    /// A map scene's colour panel and panel stack are class-wide: they keep the last map scene alive until the next map
    /// starts. Which map that is would move the figure by that map's size (from a tenth of a megabyte to more than one,
    /// more again for a rated prediction map with its forecast), so the sample comes right after a visit to the 2024
    /// result's map, whose content never changes, and the map kept is always that one.
    /// </summary>
    private void SampleHeap()
    {
        sampleDue = false;
        sampling = true;
        Load(SceneNames.Result2024);
        Step(2);
        Load(SceneNames.Menu);
        sampling = false;
        heap.Add((eventIndex, CompactedHeapBytes()));
    }

    /// <summary>
    /// Waits, at most <paramref name="longest"/>, until the managed heap has held steady (within 1 % of where it stood,
    /// either way) for <see cref="SteadyFor"/>. What earlier tests of this process left running (servers winding down,
    /// programs they started, replies on the way) lets go of its memory on its own time; and about a second after a
    /// test starts, the test host reports it as running and builds its serializer's caches on another thread, some
    /// 0.3 MB that stays. Neither is the soak's, and on a loaded machine either can come seconds late.
    /// </summary>
    public static void WaitForSettledHeap(TimeSpan longest)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        long since = CompactedHeapBytes();
        var steadySince = watch.Elapsed;
        while (watch.Elapsed < longest && watch.Elapsed - steadySince < SteadyFor)
        {
            Thread.Sleep(250);
            long now = CompactedHeapBytes();
            if (Math.Abs(now - since) <= since / 100) continue;
            since = now;
            steadySince = watch.Elapsed;
        }
    }

    /// <summary>How long the heap must hold steady before the soak starts.</summary>
    private static readonly TimeSpan SteadyFor = TimeSpan.FromSeconds(3);

    /// <summary>The managed heap after a full, compacting collection, so free gaps between live objects do not count.</summary>
    private static long CompactedHeapBytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }

    private void CheckRegister(string kind)
    {
        int red = ElectoralCollege.selectedStatesRed.Sum(k => ElectoralCollege.VotesOf(k) ?? 0);
        int blue = ElectoralCollege.selectedStatesBlue.Sum(k => ElectoralCollege.VotesOf(k) ?? 0);
        if (red != ElectoralCollege.totalPoints_Red) Fail($"after {kind}: Red total {ElectoralCollege.totalPoints_Red}, its set holds {red}");
        if (blue != ElectoralCollege.totalPoints_Blue) Fail($"after {kind}: Blue total {ElectoralCollege.totalPoints_Blue}, its set holds {blue}");
        foreach (var set in new[] { ElectoralCollege.selectedStatesRed, ElectoralCollege.selectedStatesBlue, ElectoralCollege.selectedStatesGrey })
            foreach (var key in set)
                if (!Keys.Contains(key)) Fail($"after {kind}: a set holds \"{key}\", which is no region key");
    }

    private void Fail(string what) => failures.Add($"event {eventIndex} in {runtime.ActiveScene?.Name}: {what}");
}
