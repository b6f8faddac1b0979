namespace Electoral.Engine;

/// <summary>Draws its object's mesh with a material. An object may have one renderer.</summary>
public sealed class Renderer : Component
{
    public Mesh2D? Mesh { get; set { if (field == value) return; field = value; MarkVisualChange(); } }

    /// <summary>The material drawn; may be empty (the shape is then not filled).</summary>
    public Material? Material { get; set { if (field == value) return; field = value; MarkVisualChange(); } }

    /// <summary>Material of the outline; empty draws no outline.</summary>
    public Material? OutlineMaterial { get; set { if (field == value) return; field = value; MarkVisualChange(); } }

    /// <summary>Draw order among renderers: lower first.</summary>
    public int Order { get; set { if (field == value) return; field = value; MarkVisualChange(); } }
}
