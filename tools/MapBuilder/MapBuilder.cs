using NetTopologySuite.Geometries;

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

    private static Coordinate Centre(Envelope e) => new((e.MinX + e.MaxX) / 2, (e.MinY + e.MaxY) / 2);

    /// <summary>Everything drawn: the frame, every outline point and every leader end. (Alaska's far islands reach past the frame.)</summary>
    private static double[] BoundsOf(IEnumerable<RegionAsset> regions)
    {
        var e = new Envelope(WorldFrame.Bounds);
        foreach (var r in regions)
        {
            for (var i = 0; i < r.Vertices.Length; i += 2) e.ExpandToInclude(r.Vertices[i], r.Vertices[i + 1]);
            if (r.Leader is { } l) { e.ExpandToInclude(l[0], l[1]); e.ExpandToInclude(l[2], l[3]); }
        }
        return [WorldFrame.Snap(e.MinX), WorldFrame.Snap(e.MinY), WorldFrame.Snap(e.MaxX), WorldFrame.Snap(e.MaxY)];
    }
}
