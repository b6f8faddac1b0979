using System.Text.Json;
using System.Text.Json.Serialization;

namespace Electoral.MapBuilder;

/// <summary>One region of the map asset, in world units (y up).</summary>
internal sealed record RegionAsset(
    string Key,
    string Abbr,
    int Votes,
    double[] Vertices,
    int[] Triangles,
    double[][] Outlines,
    double[] Label,
    double[]? Box,
    double[]? Leader);

/// <summary>The map asset file: every region with its fill mesh, outlines, label point and callout box.</summary>
internal sealed record MapAsset(string Source, double[] Bounds, IReadOnlyList<RegionAsset> Regions)
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        WriteIndented = false,
    };

    public string ToJson() => JsonSerializer.Serialize(this, Options);

    public static MapAsset FromJson(string json) =>
        JsonSerializer.Deserialize<MapAsset>(json, Options) ?? throw new InvalidDataException("The map asset is empty.");
}
