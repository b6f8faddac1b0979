using System.Numerics;

namespace Electoral.Game;

/// <summary>
/// A press on the tile counts once it is known to be a tap: when the button comes up again without the pointer
/// having moved more than <see cref="DragLimit"/> pixels while it was held. A press that moves further is a pan of
/// the map and does not count. A press and release within one frame counts at once.
/// </summary>
public sealed partial class clickit
{
    /// <summary>How far the pointer may move between press and release for the press to stay a tap, in pixels.</summary>
    internal const float DragLimit = 6f;

    private bool pressOpen;
    private Vector2 pressedAt;

    protected override void OnPress()
    {
        if (Input.TouchCount == 2) return;
        // A new press means the open one was released, without a drag (that would have closed it).
        if (pressOpen)
        {
            pressOpen = false;
            CountPress();
        }
        if (!Input.PrimaryHeld)
        {
            CountPress();
            return;
        }
        pressOpen = true;
        pressedAt = Input.PointerPosition;
    }

    protected override void OnFrame()
    {
        if (!pressOpen) return;
        if (!Input.PrimaryHeld)
        {
            pressOpen = false;
            CountPress();
            return;
        }
        // Only movement while the button is held makes a drag, as only that pans the map; where the pointer goes
        // in the frame the button comes up is no part of the press.
        if (Vector2.DistanceSquared(Input.PointerPosition, pressedAt) > DragLimit * DragLimit) pressOpen = false;
    }
}
