/*
 * Checks what happens to the user's current map when a share code or a saved prediction opens
 * another in its place. Keep writes the current-map file, Start runs the program once on that
 * directory with a code or a name, and Saved lists the named predictions on disk. Since Start
 * disposes its harness before returning, what a later call sees has come through files. The last
 * tests call the naming and lookup helpers directly, without a scene.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Electoral.Game.Tests.Predictions;

/// <summary>A map opened from the command line replaces the user's map as one step, and the replaced map is kept by name.</summary>
public sealed class OpeningKeepsTheReplacedMapTests : IDisposable
{
    private readonly string dataDirectory = Directory.CreateTempSubdirectory("electoral-opening-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dataDirectory, recursive: true); } catch (IOException) { }
    }

    private static readonly PredictionMap Mine = PredictionMap.Empty.With("California", RegionSide.Democrat).With("Pennsylvania", RegionSide.Democrat)
        .With("Texas", RegionSide.Republican).With("Utah", RegionSide.ThirdParty);

    private static readonly PredictionMap Shared = PredictionMap.Empty.With("Texas", RegionSide.Republican);

    /// <summary>Starts the program's prediction map with the map of a code or a saved prediction, as --code and --prediction do.</summary>
    private PredictionMap Start(string? code = null, string? name = null)
    {
        using var h = new SceneHarness(dataDirectory);
        // The request has to be in the service before Load, since it is taken up as the scene
        // opens. With both left null the kept map opens, as on a plain restart.
        h.Runtime.Service<PredictionStart>().Code = code;
        h.Runtime.Service<PredictionStart>().PredictionName = name;
        h.Load(SceneNames.Current);
        h.Step(3);
        return h.Runtime.Service<PredictionSession>().Current;
    }

    private void Keep(PredictionMap map)
    {
        File.WriteAllBytes(Path.Combine(dataDirectory, PredictionSession.FileName), PredictionFile.Write("Current map", DateTimeOffset.UtcNow, map));
    }

    private IReadOnlyList<SavedPrediction> Saved() => new PredictionStore(dataDirectory).List();

    [Theory]
    [InlineData("code")]
    [InlineData("prediction")]
    public void The_replaced_map_is_kept_as_a_named_prediction_that_outlives_the_run(string how)
    {
        Keep(Mine);
        if (how == "prediction") Assert.Null(new PredictionStore(dataDirectory).SaveAs("Election night", Shared));

        var opened = how == "code" ? Start(code: ShareCode.Encode(Shared)) : Start(name: "election NIGHT");

        Assert.Equal(Shared, opened);
        // Start asked for "election NIGHT": the lookup ignores case, and the kept name takes the
        // saved spelling.
        var source = how == "code" ? "code" : "Election night";
        // Only names starting with "Before " are counted, because in the prediction case the
        // opened one is in the store too.
        var kept = Assert.Single(Saved(), p => p.Name.StartsWith("Before ", StringComparison.Ordinal));
        Assert.Matches(new Regex($"^Before {source} \\d{{4}}-\\d\\d-\\d\\d \\d\\d:\\d\\d$"), kept.Name);
        Assert.Equal(Mine, kept.Map);
        // A restart finds it among the named predictions, and the opened map as the current one.
        Assert.Equal(Shared, Start());
        Assert.Contains(Saved(), p => p.Name == kept.Name && p.Map.Equals(Mine));
    }

    [Fact]
    public void Opening_again_makes_the_kept_name_unique_and_an_empty_or_equal_map_is_not_kept()
    {
        Keep(Mine);
        Start(code: ShareCode.Encode(Shared));
        // The first opening made Shared the current map, so Mine is put back to be replaced again.
        // The name is stamped to the minute, so a second opening in that minute collides and gets
        // " (2)".
        Keep(Mine);
        Start(code: ShareCode.Encode(Shared));
        var names = Saved().Select(p => p.Name).ToList();
        Assert.Equal(2, names.Count);
        Assert.Single(names, n => n.EndsWith(" (2)", StringComparison.Ordinal));

        // The map it would replace is the same map, or empty: nothing more to keep.
        Start(code: ShareCode.Encode(Shared));
        Keep(PredictionMap.Empty);
        Start(code: ShareCode.Encode(Mine));
        Assert.Equal(2, Saved().Count);
    }

    [Fact]
    public void Undo_after_opening_brings_the_replaced_map_back()
    {
        Keep(Mine);
        using var h = new SceneHarness(dataDirectory);
        h.Runtime.Service<PredictionStart>().Code = ShareCode.Encode(Shared);
        h.Load(SceneNames.Current);
        h.Step(3);
        Assert.Equal(Shared, PredictionMap.FromRegister());
        h.ClickUi("UndoButton");
        h.Step();
        Assert.Equal(Mine, PredictionMap.FromRegister());
    }

    /// <summary>
    /// The long source is cut to make room for the rest: 7 for "Before ", 15 for the cut source, 1
    /// for the ellipsis and 17 for the space and stamp make 40. A number takes 4 more, so the last
    /// row has only 11 left for the source.
    /// </summary>
    public static TheoryData<string, int, string> Names => new()
    {
        { "code", 1, "Before code 2026-12-25 17:07" },
        { "code", 3, "Before code 2026-12-25 17:07 (3)" },
        { "Election night", 1, "Before Election night 2026-12-25 17:07" },
        { "A very long name for a prediction map", 1, "Before A very long nam… 2026-12-25 17:07" },
        { "A very long name for a prediction map", 2, "Before A very long… 2026-12-25 17:07 (2)" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Kept_names_fit_the_limit_and_take_the_next_free_number(string source, int free, string expected)
    {
        var when = new DateTime(2026, 12, 25, 17, 7, 30, DateTimeKind.Local);
        int asked = 0;
        // The callback answers whether a name is taken: with free at 3 it says yes, yes, no, so
        // the third candidate is used.
        var name = PredictionNames.Before(source, when, _ => ++asked < free);
        Assert.Equal(expected, name);
        Assert.Null(PredictionNames.Problem(name));
        Assert.True(new StringInfo(name).LengthInTextElements <= PredictionNames.MaxLength);
    }

    [Fact]
    public void A_name_that_is_not_found_says_whether_an_unreadable_file_might_hold_it()
    {
        var store = new PredictionStore(dataDirectory);
        Assert.Null(PredictionStart.Find(store, "Election night", out var problem, out var unreadable));
        Assert.Equal(("there is no saved prediction called \"Election night\"", false), (problem, unreadable));

        Assert.Null(store.SaveAs("Election night", Shared));
        File.WriteAllText(Path.Combine(store.Folder, "prediction-broken.json"), "{ damaged");
        // The lookup ignores case and outer spaces, and a match leaves the damaged file
        // unmentioned.
        Assert.Equal(Shared, PredictionStart.Find(store, " ELECTION night ", out problem, out unreadable)?.Map);
        Assert.Equal((null, false), (problem, unreadable));
        Assert.Null(PredictionStart.Find(store, "Landslide", out problem, out unreadable));
        // Without a match the damaged file may be the one asked for, so the flag is set and the
        // problem text gives its path.
        Assert.True(unreadable);
        Assert.Contains("; this file in the folder cannot be opened: " + Path.Combine(store.Folder, "prediction-broken.json") + ": ", problem);
    }
}
