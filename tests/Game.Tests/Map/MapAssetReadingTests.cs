using System.Text;
using System.Text.Json;

namespace Electoral.Game.Tests.Map;

/// <summary>The map asset's reader against the general serializer reading the same models: the same content, the same refusals.</summary>
public sealed class MapAssetReadingTests : IDisposable
{
    private static readonly JsonSerializerOptions Serializer = new() { PropertyNameCaseInsensitive = true };
    private readonly string dir = Directory.CreateTempSubdirectory("electoral-map-asset-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private static string Shape(MapAsset.FileModel? file) => JsonSerializer.Serialize(file);

    /// <summary>How the program read the asset before it had its own reader: the serializer, from the file's stream.</summary>
    private static MapAsset.FileModel? Serialized(byte[] bytes) => JsonSerializer.Deserialize<MapAsset.FileModel>(new MemoryStream(bytes), Serializer);

    [Fact]
    public void The_committed_asset_reads_as_the_serializer_reads_it()
    {
        var bytes = File.ReadAllBytes(MapAsset.DefaultPath);

        var read = MapAssetReader.Read(bytes);

        Assert.Equal(Shape(Serialized(bytes)), Shape(read));
        Assert.Equal(56, read!.Regions!.Count);
    }

    public static TheoryData<string> Readable => new()
    {
        """{"Regions":[{"KEY":"Ohio","Votes":17,"VERTICES":[0,0,1,0,0,1],"triangles":[0,1,2],"Label":[0.5,0.5]}]}""",
        """{"source":"x","extra":{"a":[1,{"b":null}]},"regions":[{"key":"Ohio","unknown":true,"abbr":null}],"bounds":[-1,-2,3,4]}""",
        """{"regions":[{"key":"Ohio","outlines":[[0,0,1,1],null,[]],"box":null,"leader":[1,2,3,4]}]}""",
        """{"regions":null,"bounds":null}""",
        """{"regions":[{"key":"A","votes":1},{"key":"B","votes":-2}],"regions":[{"key":"C"}]}""",
        """ { "regions" : [ ] }  """,
        "\uFEFF{\"regions\":[{\"key\":\"Ohio\",\"vertices\":[1e-3,2.5E+1]}]}",
        "null",
        """{"regions":[null]}""",
    };

    [Theory]
    [MemberData(nameof(Readable))]
    public void A_document_the_serializer_reads_reads_the_same(string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);

        Assert.Equal(Shape(Serialized(bytes)), Shape(MapAssetReader.Read(bytes)));
    }

    public static TheoryData<string> Unreadable => new()
    {
        "",
        "[]",
        """{"regions":[{"key":"Ohio","votes":1.5}]}""",
        """{"regions":[{"key":"Ohio","votes":"17"}]}""",
        """{"regions":[{"key":7}]}""",
        """{"regions":[{"key":"Ohio","vertices":[0,"1"]}]}""",
        """{"regions":[{"key":"Ohio","vertices":[0,null]}]}""",
        """{"regions":[{"key":"Ohio","triangles":[0.5]}]}""",
        """{"regions":{"key":"Ohio"}}""",
        """{"regions":[{"key":"Ohio","outlines":[0,1]}]}""",
        """{"regions":[{"key":"Ohio"}]""",
        """{"regions":[{"key":"Ohio"}]} x""",
        """{"regions":[{"key":"Ohio",}]}""",
        """{"regions":[]} // a comment""",
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_document_the_serializer_refuses_is_refused(string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);

        Assert.ThrowsAny<JsonException>(() => Serialized(bytes));
        Assert.ThrowsAny<JsonException>(() => MapAssetReader.Read(bytes));
    }

    [Theory]
    [InlineData("null", "is empty")]
    [InlineData("""{"regions":[{"key":"Ohio","vertices":[0,1,2]}]}""", "odd coordinate count")]
    [InlineData("""{"regions":[{"votes":3}]}""", "region without key")]
    [InlineData("""{"regions":[null]}""", "cannot be read")]
    [InlineData("""{"regions":null}""", "cannot be read")]
    [InlineData("""{"regions":[{"key":"Ohio","votes":"17"}]}""", "cannot be read")]
    [InlineData("{\"regions\":[", "cannot be read")]
    public void A_damaged_asset_is_one_map_asset_error_naming_the_file(string json, string message)
    {
        var path = Path.Combine(dir, "us-map.json");
        File.WriteAllText(path, json);

        var e = Assert.Throws<MapAssetException>(() => MapAsset.Load(path));

        Assert.Contains(message, e.Message);
        Assert.Contains(path, e.Message);
    }

    [Fact]
    public void A_missing_asset_is_named_as_missing()
    {
        var path = Path.Combine(dir, "nowhere.json");

        var e = Assert.Throws<MapAssetException>(() => MapAsset.Load(path));

        Assert.Equal($"The map asset is missing: {path}", e.Message);
    }
}
