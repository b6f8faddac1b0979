using System.Numerics;
using System.Runtime.CompilerServices;
using Electoral.TestSupport;

namespace Electoral.Engine.Tests;

/// <summary>
/// A scene that ended is let go once the next one is loaded: nothing the runtime keeps between frames (what it used to
/// route presses and Esc, the labels whose text changed since the host last drew) holds it.
/// </summary>
public sealed class EndedSceneTests
{
    private sealed class Closer : Component, IOutsidePressTarget, IBackHandler
    {
        public bool TakeOutsidePress(Vector2 point) => false;
        public bool OnBack() => true;
    }

    [Fact]
    public void A_scene_that_was_pressed_keyed_and_relabelled_is_collected_after_the_next_scene_loads()
    {
        var catalog = new SceneCatalog();
        catalog.Add("First", s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.Add<Canvas>();
            var button = canvas.AddChild("Button");
            button.Add(new UiRect { Anchor = Vector2.Zero, Pivot = Vector2.Zero, Size = new Vector2(100, 100) });
            button.Add(new UiButton { OnClick = () => { } });
            button.Add<Closer>();
            canvas.AddChild("Label").Add(new UiLabel { Text = "before" });
        });
        catalog.Add("Second", _ => { });
        using var world = new TestWorld(catalog);

        var first = UseFirstScene(world);
        world.Load("Second");

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(first.TryGetTarget(out _), "the first scene is still alive after the second one loaded");
    }

    // Out of line, so that no reference to the first scene stays on the test's own stack.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<Scene> UseFirstScene(TestWorld world)
    {
        world.Load("First");
        world.Input.PointerPosition = new Vector2(50, 50);
        world.Input.PrimaryDown = true;
        world.Input.PressKey(Key.Escape);
        world.Step();
        Assert.NotNull(world.Runtime.TopmostUi(new Vector2(50, 50)));
        world.Scene.Find("Label")!.Get<UiLabel>()!.Text = "after";
        return new WeakReference<Scene>(world.Scene);
    }
}
