using System.Runtime.Versioning;
using Electoral.Engine;

namespace Electoral.Packages.Tests;

/// <summary>What the save-file service does with a file it cannot use: it never writes over what it could not read.</summary>
[SupportedOSPlatform("linux")]
public sealed class SaveFileKeepingTests : IDisposable
{
    public sealed class Record
    {
        public int Value { get; set; }
    }

    private readonly string directory = Directory.CreateTempSubdirectory("electoral-keeping-").FullName;
    private readonly CaptureSink sink = new();

    private string FilePath => Path.Combine(directory, "DovaziZ1");

    public void Dispose()
    {
        try { Directory.Delete(directory, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_kept_and_the_run_goes_on_with_its_saves_in_memory_until_it_reads_again()
    {
        // Refused to everyone, root included: a write-only kernel setting.
        File.CreateSymbolicLink(FilePath, "/proc/sys/vm/drop_caches");

        Assert.Equal((null, SaveResult.Error, "File Read Error: Permission denied"), Load());
        Assert.StartsWith("File Write Error: ", Save(5).Message);
        Assert.Equal(5, Load().Record?.Value);
        Assert.Equal((SaveResult.Error, 6), (Save(6).Result, Load().Record?.Value));
        Assert.Equal("/proc/sys/vm/drop_caches", new FileInfo(FilePath).LinkTarget);
        Assert.Contains("cannot be read (Permission denied)", Assert.Single(sink.Errors));

        // Once the file reads again, it is the user's: it wins over this run's values, and saves go to it.
        File.Delete(FilePath);
        File.WriteAllText(FilePath, "{\"Value\":9}");
        Assert.Equal(9, Load().Record?.Value);
        Assert.Equal((SaveResult.Success, ""), Save(10));
        Assert.Equal("{\"Value\":10}", File.ReadAllText(FilePath));
        Assert.Single(sink.Errors);
    }

    [Fact]
    public void Each_save_over_a_damaged_file_keeps_the_newest_damaged_bytes_aside()
    {
        foreach (var damaged in new[] { "{\"Value\":", "[1,2" })
        {
            File.WriteAllText(FilePath, damaged);
            Assert.StartsWith("Deserialization Error: ", Load().Message);
            Assert.Equal((SaveResult.Success, ""), Save(7));
            Assert.Equal(damaged, File.ReadAllText(FilePath + ".damaged"));
            Assert.Equal(7, Load().Record?.Value);
        }
        Assert.Equal(2, sink.Errors.Count(l => l.Contains("is damaged", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_kept_aside_is_not_written_over()
    {
        File.WriteAllText(FilePath, "{\"Value\":");
        Directory.CreateDirectory(Path.Combine(FilePath + ".damaged", "in the way"));

        Assert.StartsWith("File Write Error: ", Save(3).Message);
        Assert.Equal("{\"Value\":", File.ReadAllText(FilePath));
        Assert.Equal(3, Load().Record?.Value);
        Assert.Contains("cannot be kept as " + FilePath + ".damaged", Assert.Single(sink.Errors));
    }

    [Fact]
    public void A_read_only_file_is_read_and_its_saves_stay_in_memory_damaged_or_not()
    {
        foreach (var (name, bytes) in new[] { ("intact", "{\"Value\":4}"), ("damaged", "{ damaged") })
        {
            var path = Path.Combine(directory, name);
            File.WriteAllText(path, bytes);
            // Named another way, it is the same file.
            SaveFileService.ReadOnly(Path.Combine(directory, ".", name));
            (Record? Record, SaveResult Result) loaded = default, saved = default;
            SaveFileService.Load<Record>(path, (r, result, _) => loaded = (r, result), encrypt: false, new Logger(sink));
            Assert.Equal(name == "intact" ? 4 : null, loaded.Record?.Value);
            SaveFileService.Save(new Record { Value = 8 }, path, (result, _) => saved.Result = result, encrypt: false, new Logger(sink));
            Assert.Equal(SaveResult.Success, saved.Result);
            SaveFileService.Load<Record>(path, (r, result, _) => loaded = (r, result), encrypt: false, new Logger(sink));
            Assert.Equal((8, SaveResult.Success), (loaded.Record?.Value, loaded.Result));
            Assert.Equal(bytes, File.ReadAllText(path));
        }
        Assert.Equal(["damaged", "intact"], Directory.GetFiles(directory).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Preferences_in_memory_read_the_file_and_never_write_it()
    {
        var prefs = Path.Combine(directory, PreferenceStore.FileName);
        foreach (var text in new[] { "{ \"Language\": \"fr\" }", "{ damaged" })
        {
            File.WriteAllText(prefs, text);
            var store = new PreferenceStore(prefs, new Logger(sink), inMemory: true);
            Assert.Equal(text.Contains("fr", StringComparison.Ordinal) ? "fr" : null, store.Get("Language"));
            store.Set("Language", "es");
            store.Remove("Language");
            store.Set("RatePrompt.Starts", "3");
            Assert.Equal("3", store.Get("RatePrompt.Starts"));
            Assert.Equal(text, File.ReadAllText(prefs));
            Assert.Equal([PreferenceStore.FileName], Directory.GetFiles(directory).Select(Path.GetFileName));
        }
    }

    private (Record? Record, SaveResult Result, string Message) Load()
    {
        (Record?, SaveResult, string)? got = null;
        SaveFileService.Load<Record>(FilePath, (r, s, m) => got = (r, s, m), encrypt: false, new Logger(sink));
        return got!.Value;
    }

    private (SaveResult Result, string Message) Save(int value)
    {
        (SaveResult, string)? got = null;
        SaveFileService.Save(new Record { Value = value }, FilePath, (s, m) => got = (s, m), encrypt: false, new Logger(sink));
        return got!.Value;
    }
}
