using System.Numerics;
using Electoral.Engine;
using Electoral.Packages;

namespace Electoral.Game.Tests.Decoration;

/// <summary>The colour buttons and the shared colour panel of the current-election map, pressed like a user would.</summary>
public class ColorPanelTests
{
    private static readonly Color Committed = Hsv.ToColor(0.6f, 0.75f, 0.5f);

    [Theory]
    [InlineData(1280, 720, "LandColorButton")]
    [InlineData(1280, 720, "WaterColorButton")]
    [InlineData(1920, 1080, "WaterColorButton")]
    [InlineData(1024, 768, "LandColorButton")]
    [InlineData(2560, 720, "WaterColorButton")]
    public void A_colour_button_opens_the_hidden_panel_fully_on_screen_just_above_itself(int width, int height, string buttonName)
    {
        using var h = new SceneHarness();
        h.Input.ScreenWidth = width;
        h.Input.ScreenHeight = height;
        h.Load(SceneNames.Current);
        var panelObject = h.Object("ColorPickerPanel");
        Assert.False(panelObject.ActiveSelf);
        Assert.Same(h.Get<ColorPickerPanel>("ColorPickerPanel"), ColorPickerPanel.Instance);

        h.ClickUi(buttonName);
        h.Run(0.5);
        var panel = h.Get<UiRect>("ColorPickerPanel").ScreenRect;
        var button = h.Get<UiRect>(buttonName).ScreenRect;
        Assert.True(panelObject.ActiveSelf);
        Assert.Equal("on", h.Get<UiAnimator>("ColorPickerPanel").LastTrigger);
        Assert.True(panel.X >= 0 && panel.Y >= 0 && panel.Right <= width && panel.Bottom <= height, $"panel {panel} off a {width}x{height} screen");
        Assert.True(panel.Bottom < button.Y && button.Y - panel.Bottom < 20 * h.Get<Canvas>("Canvas").ScaleFactor, $"panel {panel}, button {button}");
        Assert.True(panel.X < button.Center.X && button.Center.X < panel.Right);
    }

    [Fact]
    public void Dragging_in_the_picker_recolours_the_land_live_Accept_commits_and_the_colour_outlasts_a_scene_load()
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Current);
        var land = Theme.Land(h.Runtime);
        var swatch = h.Get<SetColor>("LandColorButton").thisImage!;

        h.ClickUi("LandColorButton");
        h.Run(0.3);
        var hue = h.Get<UiRect>("Hue").ScreenRect;
        var square = h.Get<UiRect>("SaturationValue").ScreenRect;
        Drag(h, new Vector2(hue.Center.X, hue.Y + 0.6f * hue.Height), new Vector2(hue.Center.X, hue.Y + 0.6f * hue.Height));
        Drag(h, square.Center, new Vector2(square.X + 0.75f * square.Width, square.Y + 0.5f * square.Height));
        AssertClose(Committed, land.Color);
        Assert.Equal(land.Color, swatch.Color);
        Assert.Equal(Committed.ToHex(), h.Get<UiLabel>("Hex").Text);

        h.ClickUi("AcceptButton");
        Assert.Equal("off", h.Get<UiAnimator>("ColorPickerPanel").LastTrigger);
        Assert.Null(h.Get<ColorPickerPanel>("ColorPickerPanel").ColorChange);
        h.Run(0.5);
        Assert.False(h.Object("ColorPickerPanel").ActiveSelf);
        AssertClose(Committed, land.Color);

        h.Load(SceneNames.Year(1992));
        AssertClose(Committed, Theme.Land(h.Runtime).Color);
        Assert.Equal(Theme.Land(h.Runtime).Color, h.Get<SetColor>("LandColorButton").thisImage!.Color);
    }

    [Fact]
    public void A_press_outside_puts_back_the_colour_of_this_opening_and_an_earlier_commit_stays()
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Current);
        var panel = h.Get<ColorPickerPanel>("ColorPickerPanel");
        var first = new Color(0.3f, 0.5f, 0.2f);

        h.ClickUi("WaterColorButton");
        panel.ColorBrain!.CurrentColor = first;
        h.ClickUi("AcceptButton");
        h.Run(0.3);

        h.ClickUi("WaterColorButton");
        panel.ColorBrain.CurrentColor = new Color(0.9f, 0.1f, 0.1f);
        h.Step(3);
        Assert.Equal(new Color(0.9f, 0.1f, 0.1f), Theme.Water(h.Runtime).Color);

        h.PressAt(new Vector2(200, 400));
        Assert.Equal(first, Theme.Water(h.Runtime).Color);
        Assert.Equal(first, h.Get<SetColor>("WaterColorButton").thisImage!.Color);
        Assert.Equal("off", h.Get<UiAnimator>("ColorPickerPanel").LastTrigger);
        Assert.False(h.Get<UiGroup>("ColorPickerPanel").BlocksPointer);
        Assert.Null(panel.ColorChange);
        Assert.False(panel.changeColorCoroutine!.Running);
        Assert.False(panel.checkMouseClick!.Running);
    }

    public static TheoryData<float, float, float, float> InsidePresses() => new()
    {
        // where the press goes down (fraction of the panel), then where the pointer moves while held
        { 0.02f, 0.02f, -2f, -2f },
        { 0.5f, 0.06f, 0.5f, 3f },
        { 0.4f, 0.4f, 3f, 0.4f },
        { 0.93f, 0.4f, -1f, 3f },
        { 0.98f, 0.98f, 0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(InsidePresses))]
    public void A_press_inside_the_panel_never_closes_it_whatever_the_pointer_does_afterwards(float downX, float downY, float moveX, float moveY)
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Current);
        h.ClickUi("LandColorButton");
        h.Run(0.3);
        var panel = h.Get<ColorPickerPanel>("ColorPickerPanel");
        var r = h.Get<UiRect>("ColorPickerPanel").ScreenRect;
        Vector2 At(float fx, float fy) => new(r.X + fx * r.Width, r.Y + fy * r.Height);

        Drag(h, At(downX, downY), At(moveX, moveY));
        h.Run(0.5);
        Assert.NotNull(panel.ColorChange);
        Assert.True(panel.checkMouseClick!.Running);
        Assert.Equal("on", h.Get<UiAnimator>("ColorPickerPanel").LastTrigger);
    }

    [Fact]
    public void Accept_in_the_frame_the_picker_reports_a_colour_commits_that_colour()
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Current);
        var panel = h.Get<ColorPickerPanel>("ColorPickerPanel");
        h.ClickUi("LandColorButton");
        h.Step();

        var picked = new Color(0.25f, 0.5f, 0.75f);
        panel.ColorBrain!.CurrentColor = picked;
        panel.Accept();
        Assert.Equal(picked, Theme.Land(h.Runtime).Color);
        h.Step(3);
        Assert.Equal(picked, Theme.Land(h.Runtime).Color);
    }

    [Fact]
    public void Until_the_picker_changes_the_live_preview_leaves_the_material_as_it_was()
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Current);
        var panel = h.Get<ColorPickerPanel>("ColorPickerPanel");
        var land = Theme.Land(h.Runtime).Color;
        var water = Theme.Water(h.Runtime).Color;

        // The picker was seeded with the water colour last; opening it for water raises no event.
        h.ClickUi("WaterColorButton");
        Assert.Equal(water, panel.CurrentColor);
        h.Step(5);
        Assert.Equal(water, Theme.Water(h.Runtime).Color);
        h.ClickUi("AcceptButton");
        h.Run(0.3);

        h.ClickUi("LandColorButton");
        Assert.Equal(land, panel.CurrentColor);
        h.Step(5);
        Assert.Equal(land, Theme.Land(h.Runtime).Color);
        Assert.Equal(water, Theme.Water(h.Runtime).Color);
    }

    [Fact]
    public void Pressing_the_other_colour_button_while_the_panel_is_open_puts_the_first_colour_back_and_opens_for_the_second()
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Current);
        var panel = h.Get<ColorPickerPanel>("ColorPickerPanel");
        var land = Theme.Land(h.Runtime).Color;
        h.ClickUi("LandColorButton");
        panel.ColorBrain!.CurrentColor = new Color(0, 1, 0);
        h.Step();
        Assert.Equal(new Color(0, 1, 0), Theme.Land(h.Runtime).Color);

        h.ClickUi("WaterColorButton");
        h.Run(0.3);
        Assert.Equal(land, Theme.Land(h.Runtime).Color);
        Assert.Equal("on", h.Get<UiAnimator>("ColorPickerPanel").LastTrigger);
        Assert.True(h.Get<UiGroup>("ColorPickerPanel").BlocksPointer);
        panel.ColorBrain.CurrentColor = new Color(0, 0, 1);
        h.Step();
        Assert.Equal(new Color(0, 0, 1), Theme.Water(h.Runtime).Color);
        Assert.Equal(land, Theme.Land(h.Runtime).Color);
    }

    /// <summary>Presses at <paramref name="down"/>, moves to <paramref name="to"/> over a few held frames and releases.</summary>
    private static void Drag(SceneHarness h, Vector2 down, Vector2 to)
    {
        h.Input.PointerPosition = down;
        h.Input.PrimaryDown = true;
        h.Input.PrimaryHeld = true;
        h.Step();
        for (int i = 1; i <= 4; i++)
        {
            h.Input.PointerPosition = Vector2.Lerp(down, to, i / 4f);
            h.Step();
        }
        h.Input.PrimaryHeld = false;
        h.Step();
    }

    private static void AssertClose(Color expected, Color actual) =>
        Assert.True(MathF.Abs(expected.r - actual.r) + MathF.Abs(expected.g - actual.g) + MathF.Abs(expected.b - actual.b) < 1e-4f, $"expected {expected}, got {actual}");
}
