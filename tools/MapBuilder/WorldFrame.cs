using NetTopologySuite.Geometries;

namespace Electoral.MapBuilder;

/// <summary>
/// The atlas is drawn for a 975 x 610 pixel frame with y pointing down. The map lives in world units:
/// the frame's centre is the origin, 50 pixels make one unit and y points up.
/// </summary>
internal static class WorldFrame
{
    public const double PixelWidth = 975, PixelHeight = 610, PixelsPerUnit = 50;

    public static readonly Envelope Bounds = new(
        -PixelWidth / 2 / PixelsPerUnit, PixelWidth / 2 / PixelsPerUnit,
        -PixelHeight / 2 / PixelsPerUnit, PixelHeight / 2 / PixelsPerUnit);

    /// <summary>How far past the frame's east edge boxes may go: room for a box in the Atlantic off Maine.</summary>
    public const double EastRoom = 1.0;

    /// <summary>
    /// Where callout boxes may sit: the frame, widened to the east. The frame's east edge runs just past
    /// Maine's easternmost point; the sea beyond it is still on screen.
    /// </summary>
    public static readonly Envelope BoxArea = new(Bounds.MinX, Bounds.MaxX + EastRoom, Bounds.MinY, Bounds.MaxY);

    /// <summary>Asset coordinates keep four decimals; every point is snapped to that grid before use.</summary>
    public static double Snap(double v)
    {
        var r = Math.Round(v, 4, MidpointRounding.AwayFromZero);
        return r == 0 ? 0 : r; // no "-0" in the file
    }

    public static Coordinate FromPixel(Coordinate px) => new(
        Snap((px.X - PixelWidth / 2) / PixelsPerUnit),
        Snap(-(px.Y - PixelHeight / 2) / PixelsPerUnit));
}
