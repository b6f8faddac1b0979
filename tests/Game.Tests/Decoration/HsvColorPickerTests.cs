using System.Numerics;
using Electoral.Engine;
using Electoral.Packages;
using Electoral.TestSupport;

namespace Electoral.Game.Tests.Decoration;

/// <summary>The picker control on its own: the change-only colour and the drags in its fields.</summary>
public class HsvColorPickerTests
{
    private static readonly Color Start = new(0.8f, 0.2f, 0.2f, 1f);

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(5e-6f, 0)]
    [InlineData(2e-5f, 1)]
    [InlineData(0.3f, 1)]
    public void Setting_the_colour_raises_the_event_only_for_a_colour_that_differs(float change, int events)
    {
        var f = new Fixture();
        f.Events.Clear();
        f.Picker.CurrentColor = Start with { g = Start.g + change };
        Assert.Equal(events, f.Events.Count);
        Assert.Equal(events == 1 ? Start with { g = Start.g + change } : Start, f.Picker.CurrentColor);
    }

    [Fact]
    public void The_event_is_raised_once_when_the_control_starts_with_its_colour()
    {
        var f = new Fixture();
        Assert.Equal(new[] { Start }, f.Events);
        f.Step(3);
        Assert.Single(f.Events);
    }

    public static TheoryData<string, float, float, float, float, float, float, float> Drags() => new()
    {
        // field, press point and release point (fractions of the field), then the hue, saturation and value picked;
        // the start colour has hue 0, saturation 0.75 and value 0.8
        { "SaturationValue", 0.5f, 0.5f, 0.25f, 0.25f, 0f, 0.25f, 0.75f },
        { "SaturationValue", 0.5f, 0.5f, 3f, -3f, 0f, 1f, 1f },
        { "SaturationValue", 0.9f, 0.9f, -1f, 0.5f, 0f, 0f, 0.5f },
        { "Hue", 0.5f, 0.2f, 0.5f, 0.5f, 0.5f, 0.75f, 0.8f },
        { "Hue", 0.5f, 0.2f, 9f, 2f, 1f, 0.75f, 0.8f },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_that_begins_in_a_field_follows_the_pointer_clamped_to_that_field(
        string field, float downX, float downY, float toX, float toY, float hue, float saturation, float value)
    {
        var f = new Fixture();
        var r = f.Field(field);
        Vector2 At(float fx, float fy) => new(r.X + fx * r.Width, r.Y + fy * r.Height);
        f.Drag(At(downX, downY), At(toX, toY));

        Assert.Equal((hue, saturation, value), (Round(f.Picker.Hue), Round(f.Picker.Saturation), Round(f.Picker.Value)));
        Assert.Equal(Hsv.ToColor(hue, saturation, value), f.Picker.CurrentColor);
        Assert.Equal(f.Picker.CurrentColor, f.Events[^1]);
    }

    private static float Round(float x) => MathF.Round(x, 3);

    [Fact]
    public void A_drag_that_begins_outside_the_fields_or_while_the_group_passes_presses_picks_nothing()
    {
        var f = new Fixture();
        var sv = f.Field("SaturationValue");
        f.Drag(new Vector2(sv.X - 30, sv.Y - 30), sv.Center);
        f.Group.BlocksPointer = false;
        f.Drag(sv.Center, new Vector2(sv.X + 2, sv.Y + 2));
        Assert.Equal(Start, f.Picker.CurrentColor);
        Assert.Single(f.Events);
    }

    [Fact]
    public void Dragging_to_grey_and_black_keeps_the_hue_and_the_saturation_shown()
    {
        var f = new Fixture();
        var hueBefore = f.Picker.Hue;
        var sv = f.Field("SaturationValue");
        f.Drag(sv.Center, new Vector2(sv.X + 0.4f * sv.Width, sv.Bottom + 50));
        Assert.Equal(new Color(0, 0, 0, 1), f.Picker.CurrentColor);
        Assert.Equal(hueBefore, f.Picker.Hue, 4);
        Assert.Equal(0.4f, f.Picker.Saturation, 3);

        f.Picker.CurrentColor = new Color(0.5f, 0.5f, 0.5f);
        Assert.Equal(hueBefore, f.Picker.Hue, 4);
        Assert.Equal(0f, f.Picker.Saturation);
    }

    private sealed class Fixture
    {
        public Fixture()
        {
            var catalog = new SceneCatalog();
            catalog.Add("PickerTest", scene =>
            {
                var canvas = scene.CreateObject("Canvas");
                canvas.Add(new Canvas());
                var card = canvas.AddChild("Card");
                card.Add(new UiRect { Anchor = new(0, 0), Pivot = new(0, 0), Offset = new(100, 100), Size = new(300, 300) });
                Group = card.Add(new UiGroup());
                Picker = HsvColorPicker.Create(card, "Picker", new Vector2(16, 16), new Vector2(268, 242), Color.White);
                Picker.CurrentColor = Start;
                Picker.ColorChanged += Events.Add;
            });
            world = new TestWorld(catalog);
            Runtime.LoadNow("PickerTest");
            Step();
        }

        private readonly TestWorld world;

        public Runtime Runtime => world.Runtime;

        public HsvColorPicker Picker { get; private set; } = null!;

        public UiGroup Group { get; private set; } = null!;

        public List<Color> Events { get; } = new();

        public Rect Field(string name) => Runtime.ActiveScene!.Find(name)!.GetRequired<UiRect>().ScreenRect;

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++) Runtime.Step(SceneHarness.Frame);
        }

        public void Drag(Vector2 down, Vector2 to)
        {
            var input = Runtime.Input;
            input.PointerPosition = down;
            input.PrimaryDown = true;
            input.PrimaryHeld = true;
            Step();
            input.PointerPosition = to;
            Step();
            input.PrimaryHeld = false;
            Step();
        }
    }
}
