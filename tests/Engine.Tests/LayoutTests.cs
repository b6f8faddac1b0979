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
}
