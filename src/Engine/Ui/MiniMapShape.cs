using System.Numerics;

namespace Electoral.Engine;

/// <summary>One region of a <see cref="UiMiniMap"/>: its shape, where it sits on the map and its colour.</summary>
public readonly record struct MiniMapShape(Mesh2D Mesh, Vector2 Offset, Color Color);
