using System.Numerics;
using Electoral.Engine;

namespace Electoral.Game.Tests.Tiles;

/// <summary>On the real map a press on a state counts towards its double press only when it stays a tap.</summary>
public class DragIsNoTapTests
{
    /// <summary>Gestures on Texas a few frames apart: "click" (down, up a frame later), "tap" (down and up within one
    /// frame), "wobble" (moves 4 px before the release), "drag" (moves 60 px), "tap2" (two taps in one frame).</summary>
    [Theory]
    [InlineData("drag drag", false)]
    [InlineData("drag click", false)]
    [InlineData("click drag", false)]
    [InlineData("click drag click", true)]
    [InlineData("drag click click", true)]
    [InlineData("click click", true)]
    [InlineData("tap tap", true)]
    [InlineData("tap click", true)]
    [InlineData("tap2", true)]
    [InlineData("wobble click", true)]
    public void Only_presses_that_stay_taps_make_the_double_press(string gestures, bool assigned)
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Current);
        h.ClickUi("RepublicanButton");
        h.Step();
        foreach (var gesture in gestures.Split(' '))
        {
            // A drag moves the map: each gesture starts where Texas shows now.
            Gesture(h, gesture, h.ScreenOf(h.Object("Texas").Position));
            h.Step(4);
        }

        Assert.Equal(assigned, ElectoralCollege.selectedStatesRed.Contains("Texas"));
        Assert.Equal(assigned ? 1 : 0, h.LogLines.Lines.Count(l => l == "Texas"));
    }

    private static void Gesture(SceneHarness h, string gesture, Vector2 at)
    {
        var input = h.Input;
        input.PointerPosition = at;
        switch (gesture)
        {
            case "click":
                h.PressAt(at);
                h.Step();
                break;
            case "tap" or "tap2":
                input.PrimaryPresses = gesture == "tap" ? 1 : 2;
                input.PrimaryHeld = false;
                h.Step();
                break;
            case "wobble" or "drag":
                float distance = gesture == "wobble" ? 4 : 60;
                input.PrimaryDown = true;
                input.PrimaryHeld = true;
                h.Step();
                for (int i = 1; i <= 4; i++)
                {
                    input.PointerPosition = at + new Vector2(distance * i / 4, 0);
                    input.PointerAxes = new Vector2(distance / 4 * InputScale.AxisUnitsPerPixel, 0);
                    h.Step();
                }
                input.PrimaryHeld = false;
                h.Step();
                break;
        }
    }
}
