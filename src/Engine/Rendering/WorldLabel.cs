namespace Electoral.Engine;

/// <summary>A text drawn at its object's place on the map (for example a region's abbreviation and votes).</summary>
public sealed class WorldLabel : Component
{
    public string Text { get; set { if (field == value) return; field = value; MarkVisualChange(); } } = "";

    /// <summary>Height of the text in world units.</summary>
    public float Size { get; set { if (field == value) return; field = value; MarkVisualChange(); } } = 0.2f;

    public Color Color { get; set { if (field == value) return; field = value; MarkVisualChange(); } } = Color.White;

    /// <summary>
    /// The height of a map text on the screen, in pixels: its world height through the camera, never under 12 pixels
    /// of a 1280x720 window (scaled with the window) nor over 40.
    /// </summary>
    public static float PixelSize(float worldHeight, float worldUnitsPerPixel, int screenWidth, int screenHeight)
    {
        float least = MathF.Min(12f * MathF.Min(screenWidth / 1280f, screenHeight / 720f), 40f);
        return Math.Clamp(worldHeight / worldUnitsPerPixel, least, 40f);
    }
}
