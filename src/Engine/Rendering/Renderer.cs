namespace Electoral.Engine;

/// <summary>Draws its object's mesh with a material. An object may have one renderer.</summary>
public sealed class Renderer : Component
{
    public Mesh2D? Mesh { get; set; }

    /// <summary>The material drawn; may be empty (the shape is then not filled).</summary>
    public Material? Material { get; set; }

    /// <summary>Material of the outline; empty draws no outline.</summary>
    public Material? OutlineMaterial { get; set; }

    /// <summary>Draw order among renderers: lower first.</summary>
    public int Order { get; set; }
}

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

/// <summary>A text drawn at its object's place on the map (for example a region's abbreviation and votes).</summary>
public sealed class WorldLabel : Component
{
    public string Text { get; set; } = "";

    /// <summary>Height of the text in world units.</summary>
    public float Size { get; set; } = 0.2f;

    public Color Color { get; set; } = Color.White;
}
