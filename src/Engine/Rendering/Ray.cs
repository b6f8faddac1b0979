using System.Numerics;

namespace Electoral.Engine;

/// <summary>A ray in world space: where it starts and where it points.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction);
