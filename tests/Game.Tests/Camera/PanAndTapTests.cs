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

    /// <summary>Where the wheel turns: over a state, over the top bar, over a tool button, over the open table.</summary>
    [Theory]
    [InlineData("Kansas", false, true)]
    [InlineData("TopBar", false, false)]
    [InlineData("UndoButton", false, false)]
    [InlineData("Kansas", true, false)]
    public void The_wheel_zooms_the_map_only_over_the_map_and_pages_the_open_table_wherever_it_turns(string over, bool tableOpen, bool zooms)
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Current);
        h.Run(1);
        var table = h.Get<TableView>("ScriptHolder");
        if (tableOpen)
        {
            h.Input.Type('t');
            h.Step();
            Assert.True(table.Open);
        }
        var camera = h.Scene.MainCamera!;
        var view = camera.FieldOfView;
        var target = h.Object(over);
        h.Input.PointerPosition = target.Get<UiRect>() is { } rect ? rect.ScreenRect.Center : h.ScreenOf(target.Position);
        h.Input.Scroll = -3 * InputScale.WheelUnitsPerNotch;
        h.Step();

        Assert.Equal(zooms, camera.FieldOfView != view);
        if (tableOpen) Assert.Equal("15–28 of 56", h.Get<UiLabel>("TableShowing").Text);
    }
}
