using System.Numerics;
using Electoral.Engine;

namespace Electoral.Game.Tests.MapCamera;

/// <summary>Panning and double-clicking share the primary button on the real map.</summary>
public class PanAndTapTests
{
    [Fact]
    public void A_drag_that_starts_on_a_state_pans_the_map_and_is_no_press_on_that_state()
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Current);
        h.ClickUi("RepublicanButton");
        var camera = h.Scene.MainCamera!;
        var start = camera.Position;

        var texas = h.ScreenOf(h.Object("Texas").Position);
        h.Input.PointerPosition = texas;
        h.Input.PrimaryDown = true;
        h.Input.PrimaryHeld = true;
        h.Step();
        for (int i = 0; i < 10; i++)
        {
            h.Input.PointerPosition += new Vector2(12, 0);
            h.Input.PointerAxes = new Vector2(12 * 0.28f, 0);
            h.Step();
        }
        h.Input.PrimaryHeld = false;
        h.Step();
        Assert.True(camera.Position.X < start.X - 2, $"camera at {camera.Position}");
        Assert.Empty(ElectoralCollege.selectedStatesRed);

        h.Step(30);
        var moved = h.ScreenOf(h.Object("Texas").Position);
        h.PressAt(moved);
        h.Step();
        Assert.Empty(ElectoralCollege.selectedStatesRed);
        h.PressAt(moved);
        h.Step();
        Assert.Contains("Texas", ElectoralCollege.selectedStatesRed);
    }
}
