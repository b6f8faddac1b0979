using Electoral.Engine;

namespace Electoral.Packages;

/// <summary>Marks one of a colour picker's fields as a canvas element that takes presses itself.</summary>
public sealed class ColorField : Component, IPointerTarget
{
}
