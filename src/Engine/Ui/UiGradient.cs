namespace Electoral.Engine;

/// <summary>A colour field drawn across its rectangle (the parts of a colour picker).</summary>
public sealed class UiGradient : Component
{
    public GradientKind Kind { get; set { if (field == value) return; field = value; MarkVisualChange(); } }

    /// <summary>Hue 0..1 of a saturation/value field.</summary>
    public float Hue { get; set { if (field == value) return; field = value; MarkVisualChange(); } }
}
