using System.Numerics;

namespace Electoral.Engine;

/// <summary>
/// A component that closes on a press outside itself (a colour panel, a popover). Before a press goes anywhere else it
/// is offered here; a press taken closes the component and is used up: it reaches no element and no collider, and the
/// pointer's movement reads 0 until the button comes up, so it pans nothing either.
/// </summary>
public interface IOutsidePressTarget
{
    /// <summary>True when the press at <paramref name="point"/> (screen pixels) closed this component.</summary>
    bool TakeOutsidePress(Vector2 point);
}
