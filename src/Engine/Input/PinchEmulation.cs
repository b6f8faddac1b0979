using System.Numerics;

namespace Electoral.Engine;

/// <summary>
/// A pointer button held and dragged acts as two fingers about a centre: dragging up spreads them, dragging down
/// pinches them. Gives the two-finger zoom on a desktop without a touch screen.
/// </summary>
public sealed class PinchEmulation
{
    /// <summary>Finger distance when the button goes down.</summary>
    public const float BaseDistance = 120f;

    private readonly Touch[] fingers = new Touch[2];
    private Vector2 centre;
    private float distance;

    /// <summary>Sets the input's touches from the button's state this frame (none while it is up).</summary>
    public void Update(InputState input, Vector2 pointer, bool wentDown, bool held)
    {
        if (wentDown)
        {
            centre = pointer;
            distance = BaseDistance;
            Place(Vector2.Zero);
        }
        else if (held)
        {
            var next = MathF.Max(10f, BaseDistance + (centre.Y - pointer.Y));
            var change = next - distance;
            distance = next;
            Place(new Vector2(change / 2, 0));
        }
        else
        {
            input.ClearTouches();
            return;
        }
        input.SetTouches(fingers);
    }

    private void Place(Vector2 halfChange)
    {
        var half = new Vector2(distance / 2, 0);
        fingers[0] = new Touch(centre - half, -halfChange);
        fingers[1] = new Touch(centre + half, halfChange);
    }
}
