namespace Electoral.Engine;

/// <summary>A canvas element that takes presses itself (for example a colour field that is dragged).</summary>
public interface IPointerTarget
{
}
