using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Electoral.Game;

/// <summary>
/// One prediction as a file: a small versioned JSON object with its name, when it was saved and the side of each
/// region by key ("D", "R", "T"; undecided regions are left out). Version 2 adds the forecast: "ratings" and
/// "probabilities" by key, "rating_probabilities" (safe, likely, lean, tilt) and "correlation". A map without a
/// forecast is still written as version 1, so the files stay as they were for every reader.
/// </summary>
public static class PredictionFile
{
    public const string Format = "electoral-map-prediction";
    public const int CurrentVersion = 2;
    public const int PlainVersion = 1;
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
            ["version"] = map.HasForecast ? CurrentVersion : PlainVersion,
            ["name"] = name,
            ["saved"] = saved.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture),
            ["regions"] = regions,
        };
        if (map.HasForecast)
        {
            var ratings = new JsonObject();
            var probabilities = new JsonObject();
            foreach (var key in PredictionMap.Keys)
            {
                if (map.RatingOf(key) is { } rating) ratings[key] = ForecastWords.Word(rating);
                if (map.ExactProbabilityOf(key) is { } p) probabilities[key] = p;
            }
            var v = map.RatingValues;
            root["ratings"] = ratings;
            root["probabilities"] = probabilities;
            root["rating_probabilities"] = new JsonObject { ["safe"] = v.Safe, ["likely"] = v.Likely, ["lean"] = v.Lean, ["tilt"] = v.Tilt };
            root["correlation"] = map.Correlation;
        }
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
            if (version is not (PlainVersion or CurrentVersion)) return Fail($"it is of version {version}; this program reads versions {PlainVersion} and {CurrentVersion}", out problem);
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
            if (version >= 2)
            {
                if (ReadForecast(root, result, out var why) is not { } forecast) return Fail(why, out problem);
                result = forecast;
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

    private static PredictionMap? ReadForecast(JsonObject root, PredictionMap map, out string problem)
    {
        problem = "";
        if (root["ratings"] is JsonObject ratings)
            foreach (var (key, value) in ratings)
            {
                if (!PredictionMap.IsRegion(key)) return Failed($"it names no region \"{key}\"", out problem);
                if (ForecastWords.RatingOf(value is JsonValue j && j.TryGetValue<string>(out var w) ? w : null) is not { } rating)
                    return Failed($"the rating of {key} is unknown", out problem);
                map = map.WithRating(key, rating);
            }
        if (root["probabilities"] is JsonObject probabilities)
            foreach (var (key, value) in probabilities)
            {
                if (!PredictionMap.IsRegion(key)) return Failed($"it names no region \"{key}\"", out problem);
                if (value is not JsonValue j || !j.TryGetValue<double>(out var p) || !(p >= 0 && p <= 1))
                    return Failed($"the probability of {key} is not from 0 to 1", out problem);
                map = map.WithProbability(key, p);
            }
        if (root["rating_probabilities"] is JsonObject values)
        {
            double Value(string name) => values[name] is JsonValue j && j.TryGetValue<double>(out var v) ? v : double.NaN;
            var read = new RatingValues(Value("safe"), Value("likely"), Value("lean"), Value("tilt"));
            if (read.Problem() is { } bad) return Failed(bad, out problem);
            map = map.WithRatingValues(read);
        }
        if (root["correlation"] is { } correlation)
        {
            if (correlation is not JsonValue j || !j.TryGetValue<double>(out var rho) || !(rho >= 0 && rho <= ForecastEngine.MaxCorrelation))
                return Failed("its correlation is not from 0 to 0.9", out problem);
            map = map.WithCorrelation(rho);
        }
        return map;
    }

    private static PredictionMap? Failed(string why, out string problem)
    {
        problem = why;
        return null;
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
