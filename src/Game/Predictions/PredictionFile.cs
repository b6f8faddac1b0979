using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Electoral.Game;

/// <summary>
/// One prediction as a file: a small versioned JSON object with its name, when it was saved and the side of each
/// region by key ("D", "R", "T"; undecided regions are left out).
/// </summary>
public static class PredictionFile
{
    public const string Format = "electoral-map-prediction";
    public const int CurrentVersion = 1;
    public const int MaxBytes = 64 * 1024;

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public static byte[] Write(string name, DateTimeOffset saved, PredictionMap map)
    {
        var regions = new JsonObject();
        for (int i = 0; i < PredictionMap.RegionCount; i++)
        {
            var side = map.Sides[i];
            if (side != RegionSide.Undecided) regions[PredictionMap.Keys[i]] = Letter(side);
        }
        var root = new JsonObject
        {
            ["format"] = Format,
            ["version"] = CurrentVersion,
            ["name"] = name,
            ["saved"] = saved.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture),
            ["regions"] = regions,
        };
        return Encoding.UTF8.GetBytes(root.ToJsonString(Indented) + "\n");
    }

    /// <summary>Reads a file's bytes; on failure <paramref name="problem"/> says what is wrong with it.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out string name, out DateTimeOffset saved, out PredictionMap map, out string problem)
    {
        name = "";
        saved = default;
        map = PredictionMap.Empty;
        try
        {
            if (JsonNode.Parse(Encoding.UTF8.GetString(bytes)) is not JsonObject root) return Fail("it is not a JSON object", out problem);
            if ((string?)root["format"] != Format) return Fail("it is not a prediction", out problem);
            if (root["version"] is not JsonValue v || !v.TryGetValue<int>(out var version)) return Fail("it has no version", out problem);
            if (version != CurrentVersion) return Fail($"it is of version {version}; this program reads version {CurrentVersion}", out problem);
            var readName = (string?)root["name"];
            if (PredictionNames.Problem(readName) is { } badName) return Fail("its name is unusable: " + badName, out problem);
            if (!DateTimeOffset.TryParse((string?)root["saved"], CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out saved))
                return Fail("it has no date", out problem);
            if (root["regions"] is not JsonObject regions) return Fail("it has no regions", out problem);
            var result = PredictionMap.Empty;
            foreach (var (key, value) in regions)
            {
                if (!PredictionMap.IsRegion(key)) return Fail($"it names no region \"{key}\"", out problem);
                if (SideOf((string?)value) is not { } side) return Fail($"the side of {key} is not D, R or T", out problem);
                result = result.With(key, side);
            }
            name = readName!.Trim();
            map = result;
            problem = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or DecoderFallbackException)
        {
            return Fail("it is not valid JSON", out problem);
        }
    }

    private static bool Fail(string why, out string problem)
    {
        problem = why;
        return false;
    }

    private static string Letter(RegionSide side) => side switch
    {
        RegionSide.Democrat => "D",
        RegionSide.Republican => "R",
        _ => "T",
    };

    private static RegionSide? SideOf(string? letter) => letter switch
    {
        "D" => RegionSide.Democrat,
        "R" => RegionSide.Republican,
        "T" => RegionSide.ThirdParty,
        _ => null,
    };
}
