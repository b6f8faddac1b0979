using Electoral.Engine;

namespace Electoral.Game.Tests.Map;

/// <summary>The map's keys: 1, 2 and 3 are the party buttons; the arrows, + and -, 0 and Home move the camera.</summary>
public sealed class KeysTests
{
    private static void Press(SceneHarness h, Key key)
    {
        h.Input.PressKey(key);
        h.Step();
    }

    private static Key KeyOf(char c) => c switch { '1' => Key.Digit1, '2' => Key.Digit2, _ => Key.Digit3 };

    private static string ButtonOf(char c) => c switch { '1' => "DemocratButton", '2' => "RepublicanButton", _ => "ThirdPartyButton" };

    private static (int Picker, bool Dem, bool Rep, bool Hint) PickerState(SceneHarness h) =>
        (ElectoralCollege.Picker, h.Object("DemocratMarker").ActiveSelf, h.Object("RepublicanMarker").ActiveSelf, h.Object("Instruction").ActiveSelf);

    [Theory]
    [InlineData("1")]
    [InlineData("11")]
    [InlineData("12")]
    [InlineData("21")]
    [InlineData("22")]
    [InlineData("13")]
    [InlineData("3")]
    [InlineData("231")]
    public void The_number_keys_do_what_the_party_buttons_do(string presses)
    {
        (int, bool, bool, bool) byButtons;
        using (var h = new SceneHarness())
        {
            h.Load(SceneNames.Current);
            foreach (var c in presses) h.ClickUi(ButtonOf(c));
            h.Step();
            byButtons = PickerState(h);
        }
        using (var h = new SceneHarness())
        {
            h.Load(SceneNames.Current);
            foreach (var c in presses) Press(h, KeyOf(c));
            Assert.Equal(byButtons, PickerState(h));
        }
    }

    [Fact]
    public void A_key_pressed_and_released_within_one_frame_picks_the_side_and_a_double_press_then_assigns()
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Current);
        Press(h, Key.Digit2);
        h.DoubleClickTile("Texas");
        Assert.Contains("Texas", ElectoralCollege.selectedStatesRed);
    }

    [Fact]
    public void The_keys_do_nothing_while_a_popup_covers_the_map()
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Current);
        var camera = h.Scene.MainCamera!;
        Press(h, Key.Help);
        Assert.True(h.Object("KeysHelp").ActiveSelf);
        var (position, view) = (camera.Position, camera.FieldOfView);

        Press(h, Key.Digit1);
        Press(h, Key.Right);
        Press(h, Key.Plus);

        Assert.Equal(4, ElectoralCollege.Picker);
        Assert.Equal((position, view), (camera.Position, camera.FieldOfView));
        Press(h, Key.Help);
        Assert.False(h.Object("KeysHelp").ActiveSelf);
    }

    [Theory]
    [InlineData(Key.Plus, -1)]
    [InlineData(Key.Minus, 1)]
    public void Plus_and_minus_zoom_by_one_wheel_notch(Key key, int notches)
    {
        using var wheel = new SceneHarness();
        wheel.Load(SceneNames.Current);
        wheel.Input.PointerPosition = wheel.ScreenOf(wheel.Object("Kansas").Position);
        wheel.Input.Scroll = -notches * InputScale.WheelUnitsPerNotch;
        wheel.Step();

        using var keys = new SceneHarness();
        keys.Load(SceneNames.Current);
        var start = keys.Scene.MainCamera!.FieldOfView;
        Press(keys, key);

        Assert.Equal(wheel.Scene.MainCamera!.FieldOfView, keys.Scene.MainCamera!.FieldOfView, 3);
        Assert.NotEqual(start, keys.Scene.MainCamera!.FieldOfView);
    }

    [Theory]
    [InlineData(Key.Left, -1, 0)]
    [InlineData(Key.Right, 1, 0)]
    [InlineData(Key.Up, 0, 1)]
    [InlineData(Key.Down, 0, -1)]
    public void An_arrow_moves_the_view_its_way_a_step_per_press_steadily_while_held_and_stops_at_the_pan_limit(Key key, int dx, int dy)
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Current);
        var camera = h.Scene.MainCamera!;
        var control = h.Scene.MainCamera!.Object.GetRequired<EnhancedCameraControl>();
        var start = camera.Position;

        Press(h, key);
        var step = camera.Position - start;
        Assert.True(step.X * dx + step.Y * dy > 0.1f, $"moved {step}");
        Assert.Equal(0, step.X * dy + step.Y * dx, 4);
        Assert.Equal(start.Z, camera.Position.Z);

        var afterStep = camera.Position;
        h.Input.SetKeyHeld(key, true);
        h.Step(30);
        var held = camera.Position - afterStep;
        Assert.True(held.X * dx + held.Y * dy > 1f, $"held moved {held}");

        h.Step(600);
        h.Input.SetKeyHeld(key, false);
        var limit = dx > 0 ? control.maxPanLimit.X : dx < 0 ? control.minPanLimit.X : dy > 0 ? control.maxPanLimit.Y : control.minPanLimit.Y;
        Assert.Equal(limit, dx != 0 ? camera.Position.X : camera.Position.Y, 3);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("Home")]
    [InlineData("Fit button")]
    public void Zero_Home_and_the_Fit_button_bring_back_the_whole_map(string how)
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Current);
        var camera = h.Scene.MainCamera!;
        var (position, view, size) = (camera.Position, camera.FieldOfView, camera.OrthographicSize);
        Press(h, Key.Plus);
        Press(h, Key.Plus);
        Press(h, Key.Left);
        Press(h, Key.Up);
        Assert.NotEqual((position, view), (camera.Position, camera.FieldOfView));

        if (how == "Fit button") h.ClickUi("FitButton");
        else Press(h, how == "0" ? Key.Digit0 : Key.Home);

        Assert.Equal((position, view, size), (camera.Position, camera.FieldOfView, camera.OrthographicSize));
    }
}
