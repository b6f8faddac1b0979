using System.Text.Json;
using NetTopologySuite.Algorithm;
using NetTopologySuite.Geometries;

namespace Electoral.MapBuilder.Tests;

/// <summary>A region as read straight from the committed asset file.</summary>
public sealed record MapRegion(
    string Key, string Abbr, int Votes, double[] Vertices, int[] Triangles, double[][] Outlines,
    double[] Label, double[]? Box, double[]? Leader)
{
    public IEnumerable<(double X, double Y)[]> TriangleCorners()
    {
        for (var t = 0; t + 2 < Triangles.Length; t += 3)
            yield return [Point(Triangles[t]), Point(Triangles[t + 1]), Point(Triangles[t + 2])];
    }

    private (double, double) Point(int i) => (Vertices[2 * i], Vertices[2 * i + 1]);
}

/// <summary>Loads us-map.json once; the file is copied next to the tests at build time.</summary>
public static class CommittedMap
{
    private static readonly Lazy<(double[] Bounds, IReadOnlyList<MapRegion> Regions)> Loaded = new(() =>
    {
        var path = Path.Combine(AppContext.BaseDirectory, "us-map.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        var regions = root.GetProperty("regions").EnumerateArray().Select(r => new MapRegion(
            r.GetProperty("key").GetString()!,
            r.GetProperty("abbr").GetString()!,
            r.GetProperty("votes").GetInt32(),
            Numbers(r.GetProperty("vertices")),
            r.GetProperty("triangles").EnumerateArray().Select(e => e.GetInt32()).ToArray(),
            r.GetProperty("outlines").EnumerateArray().Select(Numbers).ToArray(),
            Numbers(r.GetProperty("label")),
            OptionalNumbers(r.GetProperty("box")),
            OptionalNumbers(r.GetProperty("leader")))).ToList();
        return (Numbers(root.GetProperty("bounds")), regions);
    });

    public static IReadOnlyList<MapRegion> Regions => Loaded.Value.Regions;
    public static double[] Bounds => Loaded.Value.Bounds;
    public static MapRegion Region(string key) => Regions.Single(r => r.Key == key);

    /// <summary>The 975 x 610 pixel frame in world units.</summary>
    public static readonly (double MinX, double MinY, double MaxX, double MaxY) Frame = (-9.75, -6.1, 9.75, 6.1);

    /// <summary>Where boxes may go: the frame, and one unit past its east edge for the sea off Maine.</summary>
    public static readonly (double MinX, double MinY, double MaxX, double MaxY) BoxArea = (-9.75, -6.1, 10.75, 6.1);

    private static readonly Lazy<IReadOnlyDictionary<string, MultiPolygon>> LoadedShapes = new(() =>
        Regions.Where(r => !DistrictKeys.Contains(r.Key)).ToDictionary(r => r.Key, r => ShapeOf(r.Outlines)));

    /// <summary>Each state's fill as polygons, rebuilt from its outlines (shells counter-clockwise, holes clockwise).</summary>
    public static IReadOnlyDictionary<string, MultiPolygon> Shapes => LoadedShapes.Value;

    /// <summary>The committed file as the builder reads it.</summary>
    public static string Json => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "us-map.json"));

    public static readonly string[] DistrictKeys = ["Neb1", "Neb2", "Neb3", "Man1", "Man2"];

    public static readonly string[] CalloutKeys =
        ["Vermont", "New_Hampshire", "Massachusetts", "Rhode_Island", "Connecticut", "New_Jersey", "Delaware", "Maryland", "DC"];

    public static IEnumerable<object[]> AllKeys() => Regions.Select(r => new object[] { r.Key });

    public static IEnumerable<object[]> StateKeys() =>
        Regions.Where(r => !DistrictKeys.Contains(r.Key)).Select(r => new object[] { r.Key });

    private static MultiPolygon ShapeOf(double[][] outlines)
    {
        var factory = new GeometryFactory();
        var rings = outlines.Select(o => factory.CreateLinearRing(o.Chunk(2).Select(p => new Coordinate(p[0], p[1])).ToArray())).ToList();
        var shells = rings.Where(r => Orientation.IsCCW(r.CoordinateSequence)).ToList();
        var holes = rings.Except(shells).ToList();
        return factory.CreateMultiPolygon(shells.Select(shell =>
        {
            var outer = factory.CreatePolygon(shell);
            return factory.CreatePolygon(shell, holes.Where(h => outer.Covers(h.StartPoint)).ToArray());
        }).ToArray());
    }

    private static double[] Numbers(JsonElement e) => e.EnumerateArray().Select(n => n.GetDouble()).ToArray();

    private static double[]? OptionalNumbers(JsonElement e) => e.ValueKind == JsonValueKind.Null ? null : Numbers(e);
}
