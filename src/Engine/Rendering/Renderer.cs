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
