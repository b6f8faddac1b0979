namespace Electoral.Engine;

/// <summary>
/// The press and release events of one pointer button between two frames, as the window system delivers them.
/// Reading the button's state once a frame loses a press that is released within the same frame (a fast click,
/// a touchpad tap, synthetic input); counting the events keeps it.
/// </summary>
public sealed class ButtonEvents
{
    private int presses;

    /// <summary>Whether the button is down after the last event.</summary>
    public bool Held { get; private set; }

    public void Press()
    {
        presses++;
        Held = true;
    }

    public void Release() => Held = false;

    /// <summary>Gives the input this frame's presses and the button's state, and starts counting the next frame's.</summary>
    public void ReadInto(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        input.PrimaryPresses = presses;
        input.PrimaryHeld = Held;
        presses = 0;
    }
}
