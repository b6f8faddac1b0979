namespace Electoral.Engine;

/// <summary>A small picture of a map drawn into its rectangle: the shapes scaled to fit, keeping their proportions.</summary>
public sealed class UiMiniMap : Component
{
    public IReadOnlyList<MiniMapShape> Shapes { get; set { if (ReferenceEquals(field, value)) return; field = value; MarkVisualChange(); } } = [];
}
