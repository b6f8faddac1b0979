using System.Numerics;
using Electoral.TestSupport;

namespace Electoral.Engine.Tests;

/// <summary>Rectangles on the screen: kept between changes, always as a fresh layout gives them after one.</summary>
public sealed class LayoutTests : IDisposable
{
    private readonly TestWorld world;
    private Canvas canvas = null!;
    private UiRect panel = null!;
    private UiRect button = null!;

    public LayoutTests()
    {
        world = TestWorld.WithScene(scene =>
        {
            var root = scene.CreateObject("canvas");
            canvas = root.Add<Canvas>();
            var p = root.AddChild("panel");
            panel = p.Add<UiRect>();
            panel.Anchor = new Vector2(0, 0);
            panel.Pivot = new Vector2(0, 0);
            panel.Size = new Vector2(400, 200);
            var b = p.AddChild("button");
            button = b.Add<UiRect>();
            button.Anchor = new Vector2(1, 1);
            button.Pivot = new Vector2(1, 1);
            button.Size = new Vector2(100, 40);
        });
        world.Runtime.Input.ScreenWidth = 1280;
        world.Runtime.Input.ScreenHeight = 720;
    }

    public void Dispose() => world.Dispose();

    public static TheoryData<string> Changes => new() { "the parent moves", "the parent grows", "the window halves", "the canvas's reference size", "the child stretches" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_child_follows_any_change_above_it_after_it_was_read(string change)
    {
        Assert.Equal(new Rect(300, 160, 100, 40), button.ScreenRect);
        var input = world.Runtime.Input;
        Rect expected;
        switch (change)
        {
            case "the parent moves": panel.Offset = new Vector2(10, 20); expected = new Rect(310, 180, 100, 40); break;
            case "the parent grows": panel.Size = new Vector2(500, 200); expected = new Rect(400, 160, 100, 40); break;
            case "the window halves": (input.ScreenWidth, input.ScreenHeight) = (640, 360); expected = new Rect(150, 80, 50, 20); break;
            case "the canvas's reference size": canvas.ReferenceWidth = 2560; canvas.ReferenceHeight = 1440; expected = new Rect(150, 80, 50, 20); break;
            case "the child stretches": button.Stretch = true; expected = new Rect(0, 0, 400, 200); break;
            default: throw new ArgumentException(change);
        }
        Assert.Equal(expected, button.ScreenRect);
        Assert.Equal(expected, button.ScreenRect);
    }

    private sealed record Tree(Vector2 PanelOffset, Vector2 PanelSize, bool MiddleRect, float MiddleInset, Vector2 LeafSize, bool LeafStretch,
        Vector2 BarSize, int Width, int Height, float Factor, float ReferenceWidth);

    private sealed class Built(TestWorld world, UiRect panel, SceneObject middle, UiRect leaf, UiRect bar, Canvas canvas)
    {
        public TestWorld World { get; } = world;
        public UiRect Panel { get; } = panel;
        public SceneObject Middle { get; } = middle;
        public UiRect Leaf { get; } = leaf;
        public UiRect Bar { get; } = bar;
        public Canvas Canvas { get; } = canvas;

        public Rect[] Rects() => [Panel.ScreenRect, Middle.Get<UiRect>()?.ScreenRect ?? default, Leaf.ScreenRect, Bar.ScreenRect];
    }

    private static Built Build(Tree t)
    {
        UiRect panel = null!, leaf = null!, bar = null!;
        SceneObject middle = null!;
        Canvas canvas = null!;
        var built = TestWorld.WithScene(scene =>
        {
            var root = scene.CreateObject("canvas");
            canvas = root.Add<Canvas>();
            canvas.ReferenceWidth = t.ReferenceWidth;
            var p = root.AddChild("panel");
            panel = p.Add(new UiRect { Anchor = Vector2.Zero, Pivot = Vector2.Zero, Size = t.PanelSize, Offset = t.PanelOffset });
            middle = p.AddChild("middle");
            if (t.MiddleRect) middle.Add(new UiRect { Stretch = true, Inset = t.MiddleInset });
            leaf = middle.AddChild("leaf").Add(new UiRect { Anchor = Vector2.One, Pivot = Vector2.One, Size = t.LeafSize, Stretch = t.LeafStretch });
            bar = root.AddChild("bar").Add(new UiRect { Anchor = new Vector2(0, 1), Pivot = new Vector2(0, 1), Size = t.BarSize });
        });
        (built.Input.ScreenWidth, built.Input.ScreenHeight) = (t.Width, t.Height);
        built.Runtime.Service<InterfaceSize>().Factor = t.Factor;
        return new Built(built, panel, middle, leaf, bar, canvas);
    }

    /// <summary>
    /// A run of changes to one tree, each read at once (and a sibling read in between): after each, every rectangle
    /// is where the same tree, built fresh with the settings of that moment, puts it.
    /// </summary>
    [Fact]
    public void Every_rectangle_after_each_change_is_where_a_fresh_tree_puts_it()
    {
        var t = new Tree(new Vector2(20, 30), new Vector2(400, 200), false, 5, new Vector2(100, 40), false, new Vector2(60, 10), 1280, 720, 1, 1280);
        var steps = new (string What, Func<Tree, Tree> Next, Action<Built> Apply)[]
        {
            ("the panel moves", x => x with { PanelOffset = new Vector2(25, 35) }, b => b.Panel.Offset = new Vector2(25, 35)),
            ("a bar grows", x => x with { BarSize = new Vector2(60, 50) }, b => b.Bar.Size = new Vector2(60, 50)),
            ("the leaf grows", x => x with { LeafSize = new Vector2(120, 40) }, b => b.Leaf.Size = new Vector2(120, 40)),
            ("a rectangle between the panel and the leaf", x => x with { MiddleRect = true },
                b => b.Middle.Add(new UiRect { Stretch = true, Inset = 5 })),
            ("its inset", x => x with { MiddleInset = 12 }, b => b.Middle.Get<UiRect>()!.Inset = 12),
            ("the window narrows", x => x with { Width = 900, Height = 700 }, b => (b.World.Input.ScreenWidth, b.World.Input.ScreenHeight) = (900, 700)),
            ("the interface's size", x => x with { Factor = 1.5f }, b => b.World.Runtime.Service<InterfaceSize>().Factor = 1.5f),
            ("the window grows", x => x with { Width = 2560, Height = 1440 }, b => (b.World.Input.ScreenWidth, b.World.Input.ScreenHeight) = (2560, 1440)),
            ("the canvas's reference width", x => x with { ReferenceWidth = 1600 }, b => b.Canvas.ReferenceWidth = 1600),
            ("the leaf stretches", x => x with { LeafStretch = true }, b => b.Leaf.Stretch = true),
            ("the panel shrinks", x => x with { PanelSize = new Vector2(300, 120) }, b => b.Panel.Size = new Vector2(300, 120)),
        };
        var kept = Build(t);
        using var keptWorld = kept.World;
        kept.World.Step();
        Assert.NotEqual(default, kept.Leaf.ScreenRect);
        foreach (var (what, next, apply) in steps)
        {
            t = next(t);
            apply(kept);
            _ = kept.Bar.ScreenRect;
            var fresh = Build(t);
            Rect[] expected;
            using (fresh.World)
            {
                fresh.World.Step();
                expected = fresh.Rects();
            }
            Assert.True(expected.SequenceEqual(kept.Rects()), $"after {what}: {string.Join(", ", kept.Rects())} against {string.Join(", ", expected)}");
            kept.World.Step();
            Assert.True(expected.SequenceEqual(kept.Rects()), $"a frame after {what}");
        }
    }
}
