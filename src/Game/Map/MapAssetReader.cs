using System.Text.Json;

namespace Electoral.Game;

/// <summary>
/// Reads the map asset's JSON straight from its bytes with the forward-only reader: the serializer's first use costs
/// far more than reading the file at the start of the program. It reads what the serializer read into the models:
/// property names in any case, unknown properties skipped, null for an absent or null array; anything else that does
/// not fit (a string for a number, a number that is not whole for the votes) is a <see cref="JsonException"/>.
/// </summary>
internal static class MapAssetReader
{
    /// <summary>The file's content; null when the whole document is null.</summary>
    public static MapAsset.FileModel? Read(ReadOnlySpan<byte> json)
    {
        // A UTF-8 byte order mark may start the file.
        if (json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        var reader = new Utf8JsonReader(json);
        Next(ref reader);
        if (reader.TokenType == JsonTokenType.Null) return Finish(ref reader, null);
        var file = new MapAsset.FileModel();
        StartObject(ref reader);
        while (NextProperty(ref reader) is { } name)
        {
            if (Is(name, "bounds")) file.Bounds = Floats(ref reader);
            else if (Is(name, "regions")) file.Regions = Regions(ref reader);
            else reader.Skip();
        }
        return Finish(ref reader, file);
    }

    private static MapAsset.FileModel? Finish(ref Utf8JsonReader reader, MapAsset.FileModel? file)
    {
        // Only white space may follow the document; the reader throws on anything else.
        while (reader.Read()) { }
        return file;
    }

    private static List<MapAsset.RegionModel?>? Regions(ref Utf8JsonReader reader)
    {
        if (!StartArray(ref reader)) return null;
        var regions = new List<MapAsset.RegionModel?>();
        while (Next(ref reader) != JsonTokenType.EndArray) regions.Add(reader.TokenType == JsonTokenType.Null ? null : Region(ref reader));
        return regions;
    }

    private static MapAsset.RegionModel Region(ref Utf8JsonReader reader)
    {
        var region = new MapAsset.RegionModel();
        StartObject(ref reader);
        while (NextProperty(ref reader) is { } name)
        {
            if (Is(name, "key")) region.Key = Text(ref reader);
            else if (Is(name, "abbr")) region.Abbr = Text(ref reader);
            else if (Is(name, "votes")) region.Votes = reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var v) ? v : throw Unexpected(ref reader, "a whole number");
            else if (Is(name, "vertices")) region.Vertices = Floats(ref reader);
            else if (Is(name, "triangles")) region.Triangles = Ints(ref reader);
            else if (Is(name, "outlines")) region.Outlines = Rings(ref reader);
            else if (Is(name, "label")) region.Label = Floats(ref reader);
            else if (Is(name, "box")) region.Box = Floats(ref reader);
            else if (Is(name, "leader")) region.Leader = Floats(ref reader);
            else reader.Skip();
        }
        return region;
    }

    private static void StartObject(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw Unexpected(ref reader, "an object");
    }

    /// <summary>The next property's name, the reader left on its value; null at the end of the object.</summary>
    private static string? NextProperty(ref Utf8JsonReader reader)
    {
        if (Next(ref reader) == JsonTokenType.EndObject) return null;
        var name = reader.GetString()!;
        Next(ref reader);
        return name;
    }

    private static float[]? Floats(ref Utf8JsonReader reader)
    {
        if (!StartArray(ref reader)) return null;
        var values = new List<float>();
        while (Next(ref reader) != JsonTokenType.EndArray)
            values.Add(reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out var f) ? f : throw Unexpected(ref reader, "a number"));
        return values.ToArray();
    }

    private static int[]? Ints(ref Utf8JsonReader reader)
    {
        if (!StartArray(ref reader)) return null;
        var values = new List<int>();
        while (Next(ref reader) != JsonTokenType.EndArray)
            values.Add(reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var i) ? i : throw Unexpected(ref reader, "a whole number"));
        return values.ToArray();
    }

    private static float[]?[]? Rings(ref Utf8JsonReader reader)
    {
        if (!StartArray(ref reader)) return null;
        var rings = new List<float[]?>();
        while (Next(ref reader) != JsonTokenType.EndArray) rings.Add(Floats(ref reader));
        return rings.ToArray();
    }

    private static string? Text(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.String => reader.GetString(),
        JsonTokenType.Null => null,
        _ => throw Unexpected(ref reader, "a string"),
    };

    /// <summary>True on the start of an array, false on null.</summary>
    private static bool StartArray(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.StartArray => true,
        JsonTokenType.Null => false,
        _ => throw Unexpected(ref reader, "an array"),
    };

    private static JsonTokenType Next(ref Utf8JsonReader reader) =>
        reader.Read() ? reader.TokenType : throw new JsonException("the file ends in the middle of the document");

    private static bool Is(string name, string expected) => string.Equals(name, expected, StringComparison.OrdinalIgnoreCase);

    private static JsonException Unexpected(ref Utf8JsonReader reader, string expected) =>
        new($"{expected} was expected at byte {reader.TokenStartIndex}, not {reader.TokenType}");
}
