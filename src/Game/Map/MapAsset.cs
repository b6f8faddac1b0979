using System.Numerics;
using System.Text.Json;
using Electoral.Engine;

namespace Electoral.Game;

/// <summary>One region of the map asset, in world units (y up).</summary>
public sealed class MapRegion
{
    public required string Key { get; init; }
    public required string Abbr { get; init; }
    public int Votes { get; init; }
    public required Vector2[] Vertices { get; init; }
    public required int[] Triangles { get; init; }
    public required Vector2[][] Outlines { get; init; }
    public Vector2 Label { get; init; }
    public Rect? Box { get; init; }
    public (Vector2 From, Vector2 To)? Leader { get; init; }

    /// <summary>True for a region whose label sits in a box beside its state (small states, DC).</summary>
    public bool HasCallout => Box is not null && Outlines.Length > 0 && !IsBoxOnly;

    /// <summary>True for a district that is only its box.</summary>
    public bool IsBoxOnly => Key.StartsWith("Neb", StringComparison.Ordinal) && Key != "Nebraska" || Key.StartsWith("Man", StringComparison.Ordinal);
}

public sealed class MapAssetException(string message) : Exception(message);

/// <summary>The map of the 56 regions, read once from the committed asset file.</summary>
public sealed class MapAsset
{
    public const string FileName = "us-map.json";

    private static MapAsset? loaded;

    private MapAsset(IReadOnlyList<MapRegion> regions, Rect bounds)
    {
        Regions = regions;
        Bounds = bounds;
    }

    public IReadOnlyList<MapRegion> Regions { get; }

    public Rect Bounds { get; }

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Assets", FileName);

    /// <summary>The asset at the default path, read on first use.</summary>
    public static MapAsset Default => loaded ??= Load(DefaultPath);

    /// <summary>Uses this asset for every scene from now on.</summary>
    public static void Use(MapAsset asset) => loaded = asset;

    public static MapAsset Load(string path)
    {
        if (!File.Exists(path)) throw new MapAssetException($"The map asset is missing: {path}");
        try
        {
            var file = MapAssetReader.Read(File.ReadAllBytes(path))
                ?? throw new MapAssetException($"The map asset is empty: {path}");
            var regions = (file.Regions ?? throw new InvalidDataException("no regions")).Select(ToRegion).ToList();
            var b = file.Bounds;
            return new MapAsset(regions, b is { Length: 4 } ? new Rect(b[0], b[1], b[2] - b[0], b[3] - b[1]) : default);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IndexOutOfRangeException or NullReferenceException
            or IOException or UnauthorizedAccessException)
        {
            throw new MapAssetException($"The map asset cannot be read ({path}): {e.Message}");
        }
    }

    private static MapRegion ToRegion(RegionModel? r) => r is null ? throw new InvalidDataException("a region is null") : new()
    {
        Key = r.Key ?? throw new InvalidDataException("region without key"),
        Abbr = r.Abbr ?? r.Key,
        Votes = r.Votes,
        Vertices = Points(r.Vertices),
        Triangles = r.Triangles ?? Array.Empty<int>(),
        Outlines = (r.Outlines ?? Array.Empty<float[]?>()).Select(Points).ToArray(),
        Label = r.Label is { Length: 2 } l ? new Vector2(l[0], l[1]) : Vector2.Zero,
        Box = r.Box is { Length: 4 } b ? new Rect(b[0], b[1], b[2], b[3]) : null,
        Leader = r.Leader is { Length: 4 } d ? (new Vector2(d[0], d[1]), new Vector2(d[2], d[3])) : null,
    };

    private static Vector2[] Points(float[]? flat)
    {
        if (flat is null) return Array.Empty<Vector2>();
        if (flat.Length % 2 != 0) throw new InvalidDataException("odd coordinate count");
        var points = new Vector2[flat.Length / 2];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector2(flat[2 * i], flat[2 * i + 1]);
        return points;
    }

    internal sealed class FileModel
    {
        public float[]? Bounds { get; set; }
        public List<RegionModel?>? Regions { get; set; } = new();
    }

    internal sealed class RegionModel
    {
        public string? Key { get; set; }
        public string? Abbr { get; set; }
        public int Votes { get; set; }
        public float[]? Vertices { get; set; }
        public int[]? Triangles { get; set; }
        public float[]?[]? Outlines { get; set; }
        public float[]? Label { get; set; }
        public float[]? Box { get; set; }
        public float[]? Leader { get; set; }
    }
}
