using Electoral.Engine;

namespace Electoral.Game;

/// <summary>A camera helper that scenes may carry; it does nothing (the map camera's drag lives in <see cref="EnhancedCameraControl"/>).</summary>
public sealed class CameraPan : Component
{
}
