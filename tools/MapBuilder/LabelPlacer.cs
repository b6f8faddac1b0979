using NetTopologySuite.Algorithm.Construct;
using NetTopologySuite.Geometries;
using NetTopologySuite.Geometries.Utilities;

namespace Electoral.MapBuilder;

/// <summary>
/// Puts a state's label at the centre of the largest ellipse, twice as wide as tall, that fits in its
/// largest part. A label ("TX 40") is a wide box, so an ellipse finds room for it better than a circle:
/// the circle alone pulls labels into the tall middle of a state rather than its wide middle.
/// </summary>
internal static class LabelPlacer
{
    public const double Stretch = 2.0;

    public static Polygon LargestPart(MultiPolygon shape) =>
        shape.Geometries.Cast<Polygon>().MaxBy(p => p.Area)!;

    public static Coordinate Place(MultiPolygon shape)
    {
        var part = LargestPart(shape);
        var squeeze = AffineTransformation.ScaleInstance(1, Stretch);
        var squeezed = squeeze.Transform(part);
        var tolerance = Math.Max(0.002, Math.Sqrt(part.Area) / 400);
        var centre = MaximumInscribedCircle.GetCenter(squeezed, tolerance).Coordinate;
        return new Coordinate(WorldFrame.Snap(centre.X), WorldFrame.Snap(centre.Y / Stretch));
    }
}
