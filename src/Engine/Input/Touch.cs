using System.Numerics;

namespace Electoral.Engine;

/// <summary>One finger on the screen: where it is and how far it moved this frame.</summary>
public readonly record struct Touch(Vector2 Position, Vector2 Delta);
