using NetTopologySuite.Algorithm;
using NetTopologySuite.Geometries;
using NetTopologySuite.Operation.Valid;

namespace Electoral.MapBuilder;

/// <summary>Settings for turning atlas arcs into state polygons.</summary>
internal sealed record ShapeSettings(double Tolerance, double MinPartArea, int MaxRefinements = 24);

/// <summary>
/// Builds one simplified, valid polygon set per state from the topology: picks the states, drops
/// specks of islands, simplifies every shared arc once and refines the tolerance of any arc whose
/// simplified line breaks a polygon or crosses another arc.
/// </summary>
internal sealed class StateShapes
{
    private static readonly GeometryFactory Factory = new();

    public required IReadOnlyDictionary<string, MultiPolygon> ByKey { get; init; }
    public required int ArcCount { get; init; }
    public required int RefinedArcs { get; init; }
    public required int DroppedParts { get; init; }
    public required IReadOnlyList<string> IgnoredNames { get; init; }

    public static StateShapes Build(Topology topology, ShapeSettings settings)
    {
        var worldArcs = topology.Arcs
            .Select(arc => ArcSimplifier.RemoveRepeats(arc.Select(WorldFrame.FromPixel).ToArray()))
            .ToArray();

        var parts = new List<(string Key, IReadOnlyList<IReadOnlyList<int>> Rings)>();
        var ignored = new List<string>();
        var dropped = 0;
        foreach (var shape in topology.Shapes)
        {
            var key = RegionTable.KeyForAtlasName(shape.Name);
            if (key == null) { ignored.Add(shape.Name); continue; }
            if (parts.Any(p => p.Key == key)) throw new InvalidDataException($"The atlas names '{shape.Name}' twice.");

            // Specks below the minimum area vanish under simplification anyway; the largest part always stays.
            var areas = shape.Polygons.Select(p => PartArea(p, worldArcs)).ToList();
            var largest = areas.IndexOf(areas.Max());
            for (var i = 0; i < shape.Polygons.Count; i++)
            {
                if (i != largest && areas[i] < settings.MinPartArea) { dropped++; continue; }
                parts.Add((key, shape.Polygons[i]));
            }
        }

        var usedArcs = parts.SelectMany(p => p.Rings.SelectMany(r => r)).Select(a => a < 0 ? ~a : a).Distinct().Order().ToArray();
        var tolerance = Enumerable.Repeat(settings.Tolerance, worldArcs.Length).ToArray();
        var refined = new HashSet<int>();

        for (var round = 0; ; round++)
        {
            var simplified = new Coordinate[worldArcs.Length][];
            foreach (var a in usedArcs) simplified[a] = ArcSimplifier.Simplify(worldArcs[a], tolerance[a]);

            var bad = new HashSet<int>();
            var polygons = new List<(string Key, Polygon Polygon)>();
            foreach (var (key, rings) in parts)
            {
                var polygon = TryBuildPolygon(rings, simplified);
                if (polygon == null || !polygon.IsValid)
                {
                    foreach (var a in rings.SelectMany(r => r)) bad.Add(a < 0 ? ~a : a);
                    continue;
                }
                polygons.Add((key, polygon));
            }
            foreach (var a in CrossingArcs(usedArcs, simplified)) bad.Add(a);
            bad.RemoveWhere(a => tolerance[a] == 0);

            if (bad.Count == 0 && polygons.Count == parts.Count)
            {
                return new StateShapes
                {
                    ByKey = polygons.GroupBy(p => p.Key).ToDictionary(g => g.Key, g => Factory.CreateMultiPolygon(g.Select(p => p.Polygon).ToArray())),
                    ArcCount = usedArcs.Length,
                    RefinedArcs = refined.Count,
                    DroppedParts = dropped,
                    IgnoredNames = ignored,
                };
            }
            if (round >= settings.MaxRefinements || bad.Count == 0)
                throw new InvalidDataException("The arcs could not be simplified into valid polygons; the input topology may be broken.");
            foreach (var a in bad)
            {
                tolerance[a] = round >= settings.MaxRefinements - 1 ? 0 : tolerance[a] / 2;
                refined.Add(a);
            }
        }
    }

    private static double PartArea(IReadOnlyList<IReadOnlyList<int>> rings, Coordinate[][] arcs)
    {
        var area = 0.0;
        for (var i = 0; i < rings.Count; i++)
        {
            var ringArea = Math.Abs(Area.OfRingSigned(Topology.StitchRing(rings[i], arcs)));
            area += i == 0 ? ringArea : -ringArea;
        }
        return area;
    }

    /// <summary>A polygon with its shell counter-clockwise and its holes clockwise (y up), or null if a ring collapsed.</summary>
    private static Polygon? TryBuildPolygon(IReadOnlyList<IReadOnlyList<int>> rings, Coordinate[][] arcs)
    {
        var linear = new List<LinearRing>();
        for (var i = 0; i < rings.Count; i++)
        {
            var points = Topology.StitchRing(rings[i], arcs);
            if (points.Length < 4 || !points[0].Equals2D(points[^1])) return null;
            var wantCcw = i == 0;
            if (Orientation.IsCCW(points) != wantCcw) Array.Reverse(points);
            linear.Add(Factory.CreateLinearRing(points));
        }
        return Factory.CreatePolygon(linear[0], linear.Skip(1).ToArray());
    }

    /// <summary>Arcs whose simplified lines touch or cross another arc anywhere but at shared end points.</summary>
    private static IEnumerable<int> CrossingArcs(int[] usedArcs, Coordinate[][] simplified)
    {
        var lines = usedArcs.Select(a => Factory.CreateLineString(simplified[a])).ToArray();
        var op = new IsSimpleOp(Factory.CreateMultiLineString(lines), BoundaryNodeRules.EndpointBoundaryRule)
        {
            FindAllLocations = true,
        };
        if (op.IsSimple()) return [];
        var hits = new HashSet<int>();
        foreach (var location in op.NonSimpleLocations)
        {
            var point = Factory.CreatePoint(location);
            for (var i = 0; i < lines.Length; i++)
                if (lines[i].Distance(point) < 1e-7) hits.Add(usedArcs[i]);
        }
        return hits;
    }
}
