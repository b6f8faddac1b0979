namespace Electoral.Engine;

/// <summary>Conversions between RGB and hue/saturation/value, every part 0..1.</summary>
public static class Hsv
{
    public static Color ToColor(float h, float s, float v, float alpha = 1f)
    {
        h = (h % 1f + 1f) % 1f * 6f;
        int sector = (int)MathF.Floor(h) % 6;
        float f = h - MathF.Floor(h);
        float p = v * (1 - s), q = v * (1 - f * s), t = v * (1 - (1 - f) * s);
        return sector switch
        {
            0 => new Color(v, t, p, alpha),
            1 => new Color(q, v, p, alpha),
            2 => new Color(p, v, t, alpha),
            3 => new Color(p, q, v, alpha),
            4 => new Color(t, p, v, alpha),
            _ => new Color(v, p, q, alpha),
        };
    }

    /// <summary>
    /// The hue, saturation and value of a colour. Grey has no hue and black no saturation either: those parts are
    /// taken from <paramref name="keep"/>, so a picker's hue strip does not jump when the colour is dragged to grey.
    /// </summary>
    public static (float h, float s, float v) FromColor(Color c, (float h, float s, float v) keep = default)
    {
        float r = Math.Clamp(c.r, 0, 1), g = Math.Clamp(c.g, 0, 1), b = Math.Clamp(c.b, 0, 1);
        float max = MathF.Max(r, MathF.Max(g, b));
        float min = MathF.Min(r, MathF.Min(g, b));
        float delta = max - min;
        float v = max;
        if (max <= 1e-6f) return (keep.h, keep.s, 0);
        float s = delta / max;
        if (delta <= 1e-6f) return (keep.h, 0, v);
        float h;
        if (max == r) h = (g - b) / delta;
        else if (max == g) h = 2 + (b - r) / delta;
        else h = 4 + (r - g) / delta;
        h /= 6f;
        if (h < 0) h += 1;
        return (h, s, v);
    }
}
