using Electoral.Engine;

namespace Electoral.Game.Tests.Decoration;

/// <summary>A press that closes the colour panel or the keys list is used up by it: it taps no region and pans nothing.</summary>
public sealed class ClosingPressTests
{
    [Fact]
    public void The_press_that_closes_the_colour_panel_is_no_tap_and_its_drag_moves_no_axis()
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Current);
        h.Step(2);
        var georgia = h.Object("Georgia").GetRequired<clickit>();
        var at = h.ScreenOf(h.Object("Georgia").Position);
        h.ClickUi("LandColorButton");
        h.Run(0.3);

        h.Input.PointerPosition = at;
        h.Input.PrimaryDown = true;
        h.Input.PrimaryHeld = true;
        h.Step();
        Assert.Null(h.Get<ColorPickerPanel>("ColorPickerPanel").ColorChange);
        h.Input.PointerAxes = new System.Numerics.Vector2(3, 2);
        Assert.Equal((0f, 0f), (h.Input.Axis(InputState.PointerX), h.Input.Axis(InputState.PointerY)));
        h.Input.PrimaryHeld = false;
        h.Step();
        Assert.Equal(0, georgia.PressCount);

        h.PressAt(at);
        h.Step();
        Assert.Equal(1, georgia.PressCount);
    }

    [Fact]
    public void A_press_beside_the_keys_card_closes_the_list_and_a_press_on_it_does_not()
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Current);
        h.Step(2);
        h.ClickUi("KeysButton");
        Assert.True(h.Object("KeysHelp").ActiveSelf);
        var card = h.Get<UiRect>("KeysCard").ScreenRect;
        h.PressAt(card.Center);
        Assert.True(h.Object("KeysHelp").ActiveSelf);

        var beside = new System.Numerics.Vector2(card.X / 2, card.Center.Y);
        h.PressAt(beside);
        h.Step();
        Assert.False(h.Object("KeysHelp").ActiveSelf);
    }
}
