/*
 * Checks how PredictionStore keeps named maps as files in one folder, and how PredictionFile
 * writes and reads a single one. xUnit makes a new instance for each test, so each gets its own
 * temporary directory, which Dispose removes. The store is given a clock that reads the now field,
 * so a test moves time by assigning to that field. SaveAs, Rename and Delete answer null for
 * success and a message for a refusal, and the tests then list the folder again to see what really
 * happened.
 */
using System.Text;

namespace Electoral.Game.Tests.Predictions;

public sealed class PredictionStoreTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("electoral-predictions-").FullName;
    private DateTimeOffset now = new(2026, 11, 3, 20, 0, 0, TimeSpan.Zero);

    public void Dispose()
    {
        // An IOException here is swallowed, so a file still in use cannot fail a test that has
        // already passed.
        try { Directory.Delete(directory, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The lambda reads now when the store asks for the time, not when the store is built; a store
    /// made earlier sees later changes.
    /// </summary>
    private PredictionStore Store() => new(directory, () => now);

    /// <summary>
    /// Holds two regions, a state and a Nebraska district, so both kinds of key go through the
    /// file.
    /// </summary>
    private static readonly PredictionMap Texas = PredictionMap.Empty.With("Texas", RegionSide.Republican).With("Neb2", RegionSide.Democrat);

    [Fact]
    public void Saved_predictions_list_newest_first_and_can_be_renamed_and_deleted()
    {
        var store = Store();
        // The spaces around the name must be gone when it is listed below.
        Assert.Null(store.SaveAs("  Election night  ", Texas));
        now = now.AddHours(1);
        Assert.Null(store.SaveAs("Landslide", PredictionMap.Empty.With("Ohio", RegionSide.ThirdParty)));

        var listed = store.List();
        Assert.Equal(["Landslide", "Election night"], listed.Select(p => p.Name));
        Assert.Equal(Texas, listed[1].Map);
        // The clock has moved on an hour since this entry was saved, hence the step back.
        Assert.Equal(now.AddHours(-1), listed[1].Saved);

        // A slash is allowed because the name is not used as the file name: the file keeps its old
        // name, and the entry keeps its place in the list.
        Assert.Null(store.Rename(listed[1], "Night / Morning"));
        Assert.Equal("Night / Morning", store.List()[1].Name);
        Assert.Equal(listed[1].FileName, store.List()[1].FileName);
        Assert.Null(store.Delete(store.List()[0]));
        Assert.Equal(["Night / Morning"], store.List().Select(p => p.Name));
        // Whatever the name, files stay in the predictions folder.
        Assert.Single(Directory.GetFiles(store.Folder));
        Assert.Empty(Directory.GetFiles(directory));
    }

    /// <summary>
    /// The limit is tested one past its edge, with 41 characters against 40. U+202E, which reverses
    /// text direction, is a format character that char.IsControl does not report, yet it must be
    /// refused too. "TAKEN " shows that names are compared after trimming and without regard to
    /// case.
    /// </summary>
    public static TheoryData<string, string> BadNames => new()
    {
        { "", "a name is needed" },
        { "   ", "a name is needed" },
        { new string('x', 41), "at most 40" },
        { "line\nbreak", "control characters" },
        { "bell\u0007", "control characters" },
        { "rtl\u202Eevil", "control characters" },
        { "taken", "exists already" },
        { "TAKEN ", "exists already" },
    };

    [Theory]
    [MemberData(nameof(BadNames))]
    public void An_empty_long_strange_or_taken_name_is_refused_with_a_clear_message(string name, string message)
    {
        var store = Store();
        Assert.Null(store.SaveAs("taken", Texas));
        Assert.Contains(message, store.SaveAs(name, Texas));
        Assert.Single(store.List());
    }

    [Fact]
    public void A_damaged_file_is_listed_with_its_name_never_overwritten_and_deleted_only_when_asked()
    {
        var store = Store();
        Assert.Null(store.SaveAs("Good", Texas));
        Directory.CreateDirectory(store.Folder);
        // Four ways to be unreadable: broken JSON, another format, a version too new, and a region
        // key that does not exist.
        var damaged = new Dictionary<string, string>
        {
            ["broken.json"] = "{ not json",
            ["other.json"] = """{"format":"something else"}""",
            ["newer.json"] = """{"format":"electoral-map-prediction","version":9,"name":"x","saved":"2026-01-01T00:00:00Z","regions":{}}""",
            ["unknown.json"] = """{"format":"electoral-map-prediction","version":1,"name":"x","saved":"2026-01-01T00:00:00Z","regions":{"Atlantis":"D"}}""",
        };
        foreach (var (file, text) in damaged) File.WriteAllText(Path.Combine(store.Folder, file), text);

        var listed = store.List();
        Assert.Equal(5, listed.Count);
        // Both sides are sorted because the order among damaged entries is not what is tested.
        Assert.Equal(damaged.Keys.Order(), listed.Where(p => p.Damaged).Select(p => p.FileName).Order());
        Assert.Contains(listed, p => p.FileName == "newer.json" && p.Damage!.Contains("version 9"));
        // A non-null answer means the rename was refused; the next loop proves that the refusal
        // left the text as it was.
        foreach (var entry in listed.Where(p => p.Damaged)) Assert.NotNull(store.Rename(entry, "Fixed"));
        foreach (var (file, text) in damaged) Assert.Equal(text, File.ReadAllText(Path.Combine(store.Folder, file)));

        foreach (var entry in listed.Where(p => p.Damaged)) Assert.Null(store.Delete(entry));
        Assert.Equal(["Good"], store.List().Select(p => p.Name));
    }

    [Fact]
    public void Deleting_a_damaged_entry_removes_a_link_itself_and_spares_a_file_written_again_since_the_list()
    {
        var store = Store();
        Directory.CreateDirectory(store.Folder);
        var outside = Path.Combine(directory, "outside.txt");
        File.WriteAllText(outside, "keep me");
        // The link's target is not a prediction, so the link is listed as damaged and can be
        // deleted as such.
        File.CreateSymbolicLink(Path.Combine(store.Folder, "link.json"), outside);
        File.WriteAllText(Path.Combine(store.Folder, "broken.json"), "{ nope");
        // Must be taken before the rewrite below, so that the entry for broken.json still says
        // damaged when Delete gets it.
        var listed = store.List();
        Assert.All(listed, p => Assert.True(p.Damaged));

        // Meanwhile another run writes a good prediction in the damaged file's place.
        File.WriteAllBytes(Path.Combine(store.Folder, "broken.json"), PredictionFile.Write("Rewritten", now, Texas));
        Assert.Contains("written again", store.Delete(listed.Single(p => p.FileName == "broken.json")));
        Assert.Null(store.Delete(listed.Single(p => p.FileName == "link.json")));

        // File.Exists looks through a link to its target, so LinkTarget is asked as well to catch
        // a link left behind.
        Assert.False(File.Exists(Path.Combine(store.Folder, "link.json")) || new FileInfo(Path.Combine(store.Folder, "link.json")).LinkTarget is not null);
        Assert.Equal("keep me", File.ReadAllText(outside));
        Assert.Equal(["Rewritten"], store.List().Select(p => p.Name));
    }

    [Fact]
    public void The_file_is_small_versioned_JSON_by_region_key()
    {
        // 21:30 at five hours behind UTC is 02:30 UTC on the next day, which is the time the file
        // must hold.
        var bytes = PredictionFile.Write("Mine", new DateTimeOffset(2026, 11, 3, 21, 30, 0, TimeSpan.FromHours(-5)), Texas);
        var text = Encoding.UTF8.GetString(bytes);
        Assert.Contains("\"format\": \"electoral-map-prediction\"", text);
        Assert.Contains("\"version\": 1", text);
        Assert.Contains("\"saved\": \"2026-11-04T02:30:00.000Z\"", text);
        Assert.Contains("\"Texas\": \"R\"", text);
        Assert.Contains("\"Neb2\": \"D\"", text);
        // An undecided region is left out of the file, which keeps it small.
        Assert.DoesNotContain("Ohio", text);
        Assert.True(PredictionFile.TryRead(bytes, out var name, out _, out var map, out _));
        Assert.Equal(("Mine", Texas), (name, map));
    }
}
