using NetTopologySuite.Algorithm;
using NetTopologySuite.Geometries;
using NetTopologySuite.Precision;

namespace Electoral.MapBuilder;

/// <summary>Turns the atlas topology into the map asset.</summary>
internal static class MapBuilder
{
    public const string Source = "us-atlas 3.0.1 states-albers-10m.json";

    /// <summary>Douglas-Peucker tolerance for the arcs: 0.8 source pixels; specks under 1.5 square pixels go.</summary>
    public static readonly ShapeSettings Settings = new(Tolerance: 0.016, MinPartArea: 0.0006);

    public static (MapAsset Asset, StateShapes Shapes) Build(Topology topology)
    {
        var shapes = StateShapes.Build(topology, Settings);
        var missing = RegionTable.All.Where(r => !r.IsDistrict && !shapes.ByKey.ContainsKey(r.Key)).Select(r => r.Key).ToList();
        if (missing.Count > 0) throw new InvalidDataException("The atlas lacks " + string.Join(", ", missing) + ".");

        var labels = shapes.ByKey.ToDictionary(s => s.Key, s => LabelPlacer.Place(s.Value));
        var callouts = new CalloutLayout(shapes.ByKey, labels).Layout().ToDictionary(c => c.Key);
        shapes = CutOutBoxes(shapes, callouts.Values.Select(c => c.Box).ToList());

        var regions = new List<RegionAsset>();
        foreach (var info in RegionTable.All)
        {
            callouts.TryGetValue(info.Key, out var callout);
            var mesh = info.IsDistrict
                ? FillMesh.FromBox(callout!.Box)
                : FillMesh.FromPolygons(shapes.ByKey[info.Key]);
            var label = callout != null ? Centre(callout.Box) : labels[info.Key];
            regions.Add(new RegionAsset(
                info.Key, info.Abbr, info.Votes,
                mesh.Vertices, mesh.Triangles, mesh.Outlines,
                [WorldFrame.Snap(label.X), WorldFrame.Snap(label.Y)],
                callout == null ? null : [callout.Box.MinX, callout.Box.MinY, WorldFrame.Snap(callout.Box.Width), WorldFrame.Snap(callout.Box.Height)],
                callout?.Leader is var (from, to) ? [from.X, from.Y, to.X, to.Y] : null));
        }

        return (new MapAsset(Source, BoundsOf(regions), regions), shapes);
    }

    /// <summary>
    /// A box on land takes its place out of the states beneath it, so that nothing is drawn or clicked
    /// under the box and no border runs through it. (Boxes in open space touch no state.)
    /// </summary>
    private static StateShapes CutOutBoxes(StateShapes shapes, IReadOnlyList<Envelope> boxes)
    {
        var factory = new GeometryFactory();
        var grid = new PrecisionModel(1e4); // the asset's four decimals
        var cut = new Dictionary<string, MultiPolygon>();
        foreach (var (key, shape) in shapes.ByKey)
        {
            var under = boxes.Where(b => shape.EnvelopeInternal.Intersects(b)).Select(b => factory.ToGeometry(b)).Where(shape.Intersects).ToArray();
            if (under.Length == 0) { cut[key] = shape; continue; }
            var rest = GeometryPrecisionReducer.Reduce(shape.Difference(factory.BuildGeometry(under).Union()), grid);
            var parts = Enumerable.Range(0, rest.NumGeometries).Select(rest.GetGeometryN).OfType<Polygon>()
                .Where(p => p.Area >= Settings.MinPartArea).Select(p => Oriented(p, factory)).ToArray();
            cut[key] = factory.CreateMultiPolygon(parts);
        }
        return new StateShapes
        {
            ByKey = cut, ArcCount = shapes.ArcCount, RefinedArcs = shapes.RefinedArcs,
            DroppedParts = shapes.DroppedParts, IgnoredNames = shapes.IgnoredNames,
        };
    }

    /// <summary>The polygon with its shell counter-clockwise and its holes clockwise.</summary>
    private static Polygon Oriented(Polygon polygon, GeometryFactory factory)
    {
        LinearRing Wind(LinearRing ring, bool ccw) =>
            Orientation.IsCCW(ring.CoordinateSequence) == ccw ? ring : (LinearRing)ring.Reverse();
        return factory.CreatePolygon(Wind(polygon.Shell, true), polygon.Holes.Select(h => Wind(h, false)).ToArray());
    }

    private static Coordinate Centre(Envelope e) => new((e.MinX + e.MaxX) / 2, (e.MinY + e.MaxY) / 2);

    /// <summary>Everything drawn: the frame, every outline point, box and leader end. (Alaska's far islands reach past the frame, the boxes off Maine too.)</summary>
    private static double[] BoundsOf(IEnumerable<RegionAsset> regions)
    {
        var e = new Envelope(WorldFrame.Bounds);
        foreach (var r in regions)
        {
            for (var i = 0; i < r.Vertices.Length; i += 2) e.ExpandToInclude(r.Vertices[i], r.Vertices[i + 1]);
            if (r.Leader is { } l) { e.ExpandToInclude(l[0], l[1]); e.ExpandToInclude(l[2], l[3]); }
            if (r.Box is { } b) { e.ExpandToInclude(b[0], b[1]); e.ExpandToInclude(b[0] + b[2], b[1] + b[3]); }
        }
        return [WorldFrame.Snap(e.MinX), WorldFrame.Snap(e.MinY), WorldFrame.Snap(e.MaxX), WorldFrame.Snap(e.MaxY)];
    }
}
