using System.Collections;
using System.Numerics;
using Electoral.Engine;
using Electoral.TestSupport;

namespace Electoral.Engine.Tests;

public sealed class FrameLoopTests : IDisposable
{
    private TestWorld? world;

    private CaptureSink log => world!.LogLines;

    public void Dispose() => world?.Dispose();

    private sealed class Probe : Component
    {
        public List<string> Calls { get; } = new();
        protected override void OnCreated() => Calls.Add("created");
        protected override void OnStart() => Calls.Add("start");
        protected override void OnFrame() => Calls.Add("frame");
        protected override void OnPress() => Calls.Add("press");
        private void Ping() => Calls.Add("ping@" + Time.Frames);

        public IEnumerator Waits()
        {
            Calls.Add("r0");
            yield return Wait.Seconds(0.5f);
            Calls.Add("r1@" + Time.Frames);
            yield return null;
            Calls.Add("r2@" + Time.Frames);
        }
    }

    private (Runtime, Func<Probe>) Make(Action<Scene>? extra = null)
    {
        Probe? probe = null;
        var catalog = new SceneCatalog();
        catalog.Add("A", s =>
        {
            var o = s.CreateObject("probe");
            probe = o.Add<Probe>();
            extra?.Invoke(s);
        });
        catalog.Add("B", s => s.CreateObject("empty"));
        world = new TestWorld(catalog);
        return (world.Runtime, () => probe!);
    }

    [Fact]
    public void Callbacks_run_in_frame_order_and_routines_resume_on_time()
    {
        var (rt, probe) = Make();
        rt.LoadNow("A");
        Assert.Equal(new[] { "created" }, probe().Calls);
        rt.Step(0.1f);
        Assert.Equal(new[] { "created", "start", "frame" }, probe().Calls);
        probe().StartRoutine(probe().Waits());
        Assert.Equal("r0", probe().Calls[^1]);
        for (int i = 0; i < 6; i++) rt.Step(0.1f);
        Assert.Contains("r1@6", probe().Calls);
        Assert.Contains("r2@7", probe().Calls);
    }

    [Fact]
    public void Deferred_calls_run_once_each_and_a_later_request_never_cancels_an_earlier_one()
    {
        var (rt, probe) = Make();
        rt.LoadNow("A");
        rt.Step(0.1f);
        probe().RunLater("Ping", 0.2f);
        probe().RunLater("Ping", 0.3f);
        for (int i = 0; i < 6; i++) rt.Step(0.1f);
        Assert.Equal(new[] { "ping@3", "ping@4" }, probe().Calls.Where(c => c.StartsWith("ping")).ToArray());
    }

    [Fact]
    public void Unloading_ends_routines_and_deferred_calls()
    {
        var (rt, probe) = Make();
        rt.LoadNow("A");
        rt.Step(0.1f);
        var p = probe();
        p.StartRoutine(p.Waits());
        p.RunLater("Ping", 0.2f);
        rt.Scenes.Load("B");
        for (int i = 0; i < 10; i++) rt.Step(0.1f);
        Assert.DoesNotContain(p.Calls, c => c.StartsWith("r1") || c.StartsWith("ping"));
        Assert.Equal("B", rt.Scenes.ActiveName);
        Assert.Equal(0, rt.ActiveScene!.Routines.Count);
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_the_current_one_stays()
    {
        var (rt, _) = Make();
        rt.LoadNow("A");
        rt.Scenes.Load("Nowhere");
        rt.Step(0.1f);
        Assert.Equal("A", rt.Scenes.ActiveName);
        Assert.Contains(log.Errors, l => l.Contains("\"Nowhere\""));
    }

    [Fact]
    public void A_press_goes_to_the_topmost_button_else_to_the_collider_under_the_pointer()
    {
        var clicks = new List<string>();
        var (rt, probe) = Make(s =>
        {
            var cam = s.CreateObject("cam");
            cam.LocalPosition = new Vector3(0, 0, 10);
            s.MainCamera = cam.Add<Camera>();
            s.Find("probe")!.Add<Collider>().Shapes.Add(Mesh2D.Box(new Rect(-1, -1, 2, 2)));
            var canvas = s.CreateObject("Canvas");
            canvas.Add<Canvas>();
            foreach (var name in new[] { "under", "over" })
            {
                var b = canvas.AddChild(name);
                b.Add(new UiRect { Anchor = new Vector2(0, 0), Pivot = Vector2.Zero, Size = new Vector2(100, 100) });
                b.Add(new UiButton { OnClick = () => clicks.Add(name) });
            }
        });
        rt.LoadNow("A");
        rt.Step(0.1f);
        void Press(Vector2 at) { rt.Input.PointerPosition = at; rt.Input.PrimaryDown = true; rt.Step(0.1f); }
        Press(new Vector2(50, 50));
        Press(new Vector2(640, 360));
        Press(new Vector2(1000, 100));
        Assert.Equal(new[] { "over" }, clicks);
        Assert.Equal(1, probe().Calls.Count(c => c == "press"));
    }
}
