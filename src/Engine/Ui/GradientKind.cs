namespace Electoral.Engine;

public enum GradientKind
{
    /// <summary>Saturation grows to the right, value grows upwards, for <see cref="UiGradient.Hue"/>.</summary>
    SaturationValue,

    /// <summary>The hue circle from 0 at the top to 1 at the bottom, at full saturation and value.</summary>
    HueVertical,
}
