using System.Text.Json;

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

    public static readonly string[] DistrictKeys = ["Neb1", "Neb2", "Neb3", "Man1", "Man2"];

    public static readonly string[] CalloutKeys =
        ["Vermont", "New_Hampshire", "Massachusetts", "Rhode_Island", "Connecticut", "New_Jersey", "Delaware", "Maryland", "DC"];

    public static IEnumerable<object[]> AllKeys() => Regions.Select(r => new object[] { r.Key });

    public static IEnumerable<object[]> StateKeys() =>
        Regions.Where(r => !DistrictKeys.Contains(r.Key)).Select(r => new object[] { r.Key });

    private static double[] Numbers(JsonElement e) => e.EnumerateArray().Select(n => n.GetDouble()).ToArray();

    private static double[]? OptionalNumbers(JsonElement e) => e.ValueKind == JsonValueKind.Null ? null : Numbers(e);
}
