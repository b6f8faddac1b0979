namespace Electoral.Engine;

/// <summary>Contrast between colours as readers need it (relative luminance of sRGB, ratio 1 to 21).</summary>
public static class Contrast
{
    /// <summary>The smallest ratio a label keeps against the fill under it.</summary>
    public const float MinimumForText = 4.5f;

    public static readonly Color DarkText = Color.FromBytes(0x1E, 0x24, 0x2E);
    public static readonly Color LightText = Color.White;

    public static float Luminance(Color c) => 0.2126f * Linear(c.r) + 0.7152f * Linear(c.g) + 0.0722f * Linear(c.b);

    public static float Ratio(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>The text colour for a fill: the house dark or white, whichever reads better; pure black or white where neither reaches the minimum.</summary>
    public static Color TextOn(Color fill)
    {
        var dark = Ratio(DarkText, fill);
        var light = Ratio(LightText, fill);
        if (MathF.Max(dark, light) >= MinimumForText) return dark >= light ? DarkText : LightText;
        return Ratio(Color.Black, fill) >= light ? Color.Black : LightText;
    }

    private static float Linear(float channel)
    {
        var c = Math.Clamp(channel, 0f, 1f);
        return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }
}
