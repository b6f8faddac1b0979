namespace Electoral.Engine;

/// <summary>A text drawn at its object's place on the map (for example a region's abbreviation and votes).</summary>
public sealed class WorldLabel : Component
{
    public string Text { get; set { if (field == value) return; field = value; MarkVisualChange(); } } = "";

    /// <summary>Height of the text in world units.</summary>
    public float Size { get; set { if (field == value) return; field = value; MarkVisualChange(); } } = 0.2f;

    public Color Color { get; set { if (field == value) return; field = value; MarkVisualChange(); } } = Color.White;

    /// <summary>
    /// The widest the text may run, in world units (0: no limit): a label in a box keeps inside it. Where the smallest
    /// size of <see cref="PixelSize"/> would run past, the text is drawn smaller, down to <see cref="SmallestFitted"/>.
    /// </summary>
    public float MaxWidth { get; set { if (field == value) return; field = value; MarkVisualChange(); } }

    /// <summary>The smallest height of a text narrowed to its box, in pixels of a 1280x720 window.</summary>
    public const float SmallestFitted = 9f;

    /// <summary>
    /// The height for a text of <paramref name="width"/> pixels at <paramref name="size"/> pixels that must keep within
    /// <paramref name="maxWidth"/> pixels (0: no limit): smaller in proportion, never under <see cref="SmallestFitted"/>
    /// scaled with the window, never larger than it was.
    /// </summary>
    public static float FittedSize(float size, float width, float maxWidth, int screenWidth, int screenHeight)
    {
        if (maxWidth <= 0 || width <= maxWidth || width <= 0) return size;
        float scale = MathF.Min(screenWidth / 1280f, screenHeight / 720f);
        return MathF.Min(size, MathF.Max(size * maxWidth / width, SmallestFitted * scale));
    }

    /// <summary>
    /// The height of a map text on the screen, in pixels: its world height through the camera, never under 12 pixels
    /// of a 1280x720 window nor over 40, both scaled with the window (or the picture); the largest grows only with a
    /// window larger than that, so the smallest never passes it at any size.
    /// </summary>
    public static float PixelSize(float worldHeight, float worldUnitsPerPixel, int screenWidth, int screenHeight)
    {
        float scale = MathF.Min(screenWidth / 1280f, screenHeight / 720f);
        return Math.Clamp(worldHeight / worldUnitsPerPixel, 12f * scale, 40f * MathF.Max(1f, scale));
    }
}
