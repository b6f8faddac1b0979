using System.Text.Json;
using Electoral.Engine;

namespace Electoral.Packages.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("electoral-prefs-").FullName;
    private readonly CaptureSink log = new();

    public PreferenceStoreTests()
    {

    }

    private string FilePath => Path.Combine(directory, PreferenceStore.FileName);

    [Fact]
    public void Values_outlive_the_store_and_every_change_leaves_a_whole_file()
    {
        var store = new PreferenceStore(FilePath, new Logger(log));
        store.Set("RewardButton", "2024-11-05T18:00:00.0000000+00:00");
        store.Set("Language", "fr");
        store.Remove("Language");

        var again = new PreferenceStore(FilePath, new Logger(log));
        Assert.Equal("2024-11-05T18:00:00.0000000+00:00", again.Get("RewardButton"));
        Assert.False(again.Contains("Language"));
        Assert.Equal(new[] { PreferenceStore.FileName }, Directory.GetFiles(directory).Select(Path.GetFileName));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("{\"RewardButton\": 5}")]
    [InlineData("[\"RewardButton\"]")]
    [InlineData("null")]
    [InlineData("{\"RewardButton\": \"x\"")]
    [InlineData("{\"RewardButton\": null}")]
    public void A_damaged_file_gives_defaults_with_one_error_line_and_the_next_change_replaces_it(string content)
    {
        File.WriteAllText(FilePath, content);
        var store = new PreferenceStore(FilePath, new Logger(log));

        Assert.Null(store.Get("RewardButton"));
        Assert.Null(store.Get("Language"));
        var error = Assert.Single(log.Errors);
        Assert.Contains(FilePath, error);

        store.Set("Language", "es");
        var written = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(FilePath))!;
        Assert.Equal(new Dictionary<string, string> { ["Language"] = "es" }, written);
        Assert.Single(log.Errors);
        Assert.Equal(content, File.ReadAllText(FilePath + ".damaged"));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_left_as_it_is_and_changes_stay_in_memory_with_one_error_line()
    {
        // Refused to everyone, root included: a write-only kernel setting.
        File.CreateSymbolicLink(FilePath, "/proc/sys/vm/drop_caches");
        var store = new PreferenceStore(FilePath, new Logger(log));

        store.Set("Language", "es");
        store.Set("RewardButton", "2024-11-05T18:00:00.0000000+00:00");
        store.Remove("RewardButton");

        Assert.Equal(("es", false), (store.Get("Language"), store.Contains("RewardButton")));
        Assert.Equal("/proc/sys/vm/drop_caches", new FileInfo(FilePath).LinkTarget);
        Assert.Equal(new[] { PreferenceStore.FileName }, Directory.GetFileSystemEntries(directory).Select(Path.GetFileName));
        Assert.Contains("cannot be read (Permission denied)", Assert.Single(log.Errors));
    }

    public void Dispose()
    {
        try { Directory.Delete(directory, recursive: true); } catch (IOException) { }
    }
}
