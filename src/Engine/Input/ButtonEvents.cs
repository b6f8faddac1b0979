namespace Electoral.Engine;

/// <summary>
/// The press and release events of one pointer button between two frames, as the window system delivers them.
/// Reading the button's state once a frame loses a press that is released within the same frame (a fast click,
/// a touchpad tap, synthetic input); counting the events keeps it.
/// </summary>
public sealed class ButtonEvents
{
    private int presses;
    private System.Numerics.Vector2? pressedAt;

    /// <summary>Whether the button is down after the last event.</summary>
    public bool Held { get; private set; }

    /// <summary>A press; <paramref name="at"/> is where the pointer was when it happened, when the window system says.</summary>
    public void Press(System.Numerics.Vector2? at = null)
    {
        if (presses == 0) pressedAt = at;
        presses++;
        Held = true;
    }

    public void Release() => Held = false;

    /// <summary>
    /// Gives the input this frame's presses and the button's state, and starts counting the next frame's. A press
    /// lands where it happened: when its place is known, the frame's pointer is put there, so a click followed
    /// at once by a move of the pointer (within one frame) still hits what was clicked.
    /// </summary>
    public void ReadInto(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        input.PrimaryPresses = presses;
        input.PrimaryHeld = Held;
        if (presses > 0 && pressedAt is { } at) input.PointerPosition = at;
        presses = 0;
        pressedAt = null;
    }
}
