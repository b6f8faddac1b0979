namespace Electoral.Engine;

/// <summary>A pressable area in its object's plane, made of one or more shapes in local coordinates.</summary>
public sealed class Collider : Component
{
    public List<Mesh2D> Shapes { get; } = new();

    public bool ContainsLocal(System.Numerics.Vector2 p)
    {
        foreach (var s in Shapes)
            if (s.Contains(p)) return true;
        return false;
    }
}
