namespace Electoral.Engine;

/// <summary>A text drawn at its object's place on the map (for example a region's abbreviation and votes).</summary>
public sealed class WorldLabel : Component
{
    public string Text { get; set { if (field == value) return; field = value; MarkVisualChange(); } } = "";

    /// <summary>Height of the text in world units.</summary>
    public float Size { get; set { if (field == value) return; field = value; MarkVisualChange(); } } = 0.2f;

    public Color Color { get; set { if (field == value) return; field = value; MarkVisualChange(); } } = Color.White;
}
