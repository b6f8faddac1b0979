using System.Numerics;
using Electoral.Engine;

namespace Electoral.Engine.Tests;

public sealed class InputSourceTests
{
    [Fact]
    public void A_script_presses_holds_releases_and_queues_its_screenshots_frame_by_frame()
    {
        var script = ScriptedInput.Parse(["# a comment", "", "3 click 10 20", "1 move 5 5", "5 down 40 40", "6 move 50 40", "7 up 50 40", "7 wheel 2", "7 screenshot out/a b.png"], "test");
        var input = new InputState();
        var seen = new List<(long, bool Down, bool Held, Vector2 At, Vector2 Axes, float Scroll)>();
        for (long frame = 1; frame <= 7; frame++)
        {
            script.Read(frame, input);
            seen.Add((frame, input.PrimaryDown, input.PrimaryHeld, input.PointerPosition, input.PointerAxes, input.Scroll));
            input.EndFrame();
        }

        Assert.Equal((1L, false, false, new Vector2(5, 5)), (seen[0].Item1, seen[0].Down, seen[0].Held, seen[0].At));
        // A click is down and held on its frame and released on the next; the jump to a press is no movement.
        Assert.Equal((true, true, Vector2.Zero), (seen[2].Down, seen[2].Held, seen[2].Axes));
        Assert.Equal((false, false), (seen[3].Down, seen[3].Held));
        Assert.Equal((true, true), (seen[4].Down, seen[4].Held));
        Assert.Equal(new Vector2(10, 0) * InputScale.AxisUnitsPerPixel, seen[5].Axes);
        Assert.Equal((false, 2 * InputScale.WheelUnitsPerNotch), (seen[6].Held, seen[6].Scroll));
        Assert.True(script.Finished);
        Assert.True(script.TryTakeScreenshot(out var shot));
        Assert.Equal("out/a b.png", shot);
        Assert.False(script.TryTakeScreenshot(out _));
    }

    [Theory]
    [InlineData("x click 1 2")]
    [InlineData("4 jump 1 2")]
    [InlineData("4 click 1")]
    public void A_line_that_cannot_be_read_names_its_place(string line)
    {
        var e = Assert.Throws<FormatException>(() => ScriptedInput.Parse(["1 move 0 0", line], "script.txt"));
        Assert.StartsWith("script.txt:2: ", e.Message);
    }

    [Fact]
    public void A_held_drag_is_two_fingers_that_spread_upwards_and_pinch_downwards()
    {
        var pinch = new PinchEmulation();
        var input = new InputState();
        pinch.Update(input, new Vector2(100, 100), wentDown: true, held: true);
        Assert.Equal(2, input.TouchCount);
        Assert.Equal(PinchEmulation.BaseDistance, Vector2.Distance(input.GetTouch(0).Position, input.GetTouch(1).Position));

        pinch.Update(input, new Vector2(100, 80), wentDown: false, held: true);
        var (a, b) = (input.GetTouch(0), input.GetTouch(1));
        Assert.Equal(PinchEmulation.BaseDistance + 20, Vector2.Distance(a.Position, b.Position), 3);
        Assert.Equal(PinchEmulation.BaseDistance, Vector2.Distance(a.Position - a.Delta, b.Position - b.Delta), 3);

        pinch.Update(input, new Vector2(100, 500), wentDown: false, held: true);
        Assert.Equal(10, Vector2.Distance(input.GetTouch(0).Position, input.GetTouch(1).Position), 3);

        pinch.Update(input, new Vector2(100, 500), wentDown: false, held: false);
        Assert.Equal(0, input.TouchCount);
    }
}
