using System.Text.Json.Serialization;

namespace Electoral.Packages.Tests;

/// <summary>Readying the save serializer ahead of time: it touches no file, never throws, and changes nothing saved.</summary>
public sealed class SaveFilePrepareTests : IDisposable
{
    internal sealed class Ordered
    {
        public int Zebra;
        public string Apple = "a";
        public bool Middle { get; set; }
    }

    internal sealed class MustHaveValue
    {
        [JsonRequired]
        public int Value { get; set; }
    }

    internal abstract class NoInstances
    {
        public int Value { get; set; }
    }

    private readonly string directory = Directory.CreateTempSubdirectory("electoral-prepare-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(directory, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Preparing_any_record_type_touches_no_file_and_throws_nothing()
    {
        SaveFileService.Prepare<Ordered>();
        SaveFileService.Prepare<MustHaveValue>();
        SaveFileService.Prepare<NoInstances>();

        Assert.Empty(Directory.EnumerateFileSystemEntries(directory));
    }

    [Fact]
    public void A_prepared_record_saves_and_loads_as_before()
    {
        var path = Path.Combine(directory, "DovaziZ1");
        SaveFileService.Prepare<Ordered>();

        SaveFileService.Save(new Ordered { Zebra = 3, Apple = "b", Middle = true }, path, (_, _) => { }, encrypt: false);
        Ordered? loaded = null;
        SaveFileService.Load<Ordered>(path, (r, _, _) => loaded = r, encrypt: false);

        Assert.Equal("{\"Zebra\":3,\"Apple\":\"b\",\"Middle\":true}", File.ReadAllText(path));
        Assert.Equal((3, "b", true), (loaded!.Zebra, loaded.Apple, loaded.Middle));
    }
}
