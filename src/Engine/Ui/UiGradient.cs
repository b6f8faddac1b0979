namespace Electoral.Engine;

public enum GradientKind
{
    /// <summary>Saturation grows to the right, value grows upwards, for <see cref="UiGradient.Hue"/>.</summary>
    SaturationValue,

    /// <summary>The hue circle from 0 at the top to 1 at the bottom, at full saturation and value.</summary>
    HueVertical,
}

/// <summary>A colour field drawn across its rectangle (the parts of a colour picker).</summary>
public sealed class UiGradient : Component
{
    public GradientKind Kind { get; set; }

    /// <summary>Hue 0..1 of a saturation/value field.</summary>
    public float Hue { get; set; }
}
