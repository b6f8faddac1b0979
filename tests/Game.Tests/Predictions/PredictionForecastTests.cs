using System.Text;
using Electoral.Engine;

namespace Electoral.Game.Tests.Predictions;

/// <summary>Ratings and probabilities in the prediction: what each region counts for, and keeping them.</summary>
public sealed class PredictionForecastTests
{
    public static TheoryData<RegionSide, Rating?, double?, RegionSide, double?> Regions => new()
    {
        // bare side, rating, exact probability → the side it counts for, the Democrat's chance
        { RegionSide.Democrat, null, null, RegionSide.Democrat, 1.0 },
        { RegionSide.Republican, null, null, RegionSide.Republican, 0.0 },
        { RegionSide.ThirdParty, null, null, RegionSide.ThirdParty, null },
        { RegionSide.Undecided, null, null, RegionSide.Undecided, 0.5 },
        { RegionSide.Republican, Rating.LeanD, null, RegionSide.Democrat, 0.75 },
        { RegionSide.ThirdParty, Rating.LikelyR, null, RegionSide.Republican, 0.1 },
        { RegionSide.Democrat, Rating.Tossup, null, RegionSide.Undecided, 0.5 },
        { RegionSide.Undecided, Rating.SafeR, null, RegionSide.Republican, 0.01 },
        { RegionSide.Undecided, Rating.TiltD, 0.3, RegionSide.Republican, 0.3 },
        { RegionSide.Democrat, Rating.SafeD, 0.5, RegionSide.Undecided, 0.5 },
        { RegionSide.ThirdParty, null, 0.51, RegionSide.Democrat, 0.51 },
        { RegionSide.Democrat, null, 0.0, RegionSide.Republican, 0.0 },
    };

    [Theory]
    [MemberData(nameof(Regions))]
    public void A_probability_wins_over_a_rating_and_a_rating_over_a_side(RegionSide side, Rating? rating, double? exact, RegionSide countsFor, double? chance)
    {
        var map = PredictionMap.Empty.With("Ohio", side).WithRating("Ohio", rating).WithProbability("Ohio", exact);
        Assert.Equal(countsFor, map.SideOf("Ohio"));
        Assert.Equal(chance is null, map.ProbabilityOf("Ohio") is null);
        Assert.Equal(chance ?? 0, map.ProbabilityOf("Ohio") ?? 0, 1e-15);
        var (regions, third) = map.ForecastRegions();
        Assert.Equal(side == RegionSide.ThirdParty && rating is null && exact is null ? 17 : 0, third);
        Assert.Equal(chance is null ? 55 : 56, regions.Length);
        // The totals the register shows follow the side it counts for.
        Assert.Equal(countsFor == RegionSide.Democrat ? 17 : 0, map.Totals().Democrat);

        // A double-click makes it certain for the side in force, clearing its rating and probability.
        var clicked = map.With("Ohio", RegionSide.Republican);
        Assert.Null(clicked.RatingOf("Ohio"));
        Assert.Null(clicked.ExactProbabilityOf("Ohio"));
        Assert.Equal(0.0, clicked.ProbabilityOf("Ohio"));
    }

    [Fact]
    public void The_rating_values_and_the_correlation_are_settings_of_the_prediction()
    {
        var map = PredictionMap.Empty.WithRating("Ohio", Rating.TiltD).WithRating("Iowa", Rating.TiltR);
        Assert.Equal(0.5, map.Correlation);
        var moved = map.WithRatingValues(RatingValues.Default with { Tilt = 0.5 });
        Assert.Equal(RegionSide.Undecided, moved.SideOf("Ohio"));
        Assert.Equal(0.5, moved.ProbabilityOf("Iowa"));
        Assert.NotEqual(map, moved);
        Assert.Throws<ArgumentException>(() => map.WithRatingValues(RatingValues.Default with { Safe = 0.4 }));
        Assert.Throws<ArgumentOutOfRangeException>(() => map.WithCorrelation(0.95));
        Assert.Throws<ArgumentOutOfRangeException>(() => map.WithProbability("Ohio", 1.5));
        // Clearing a rating leaves the region with the side it counted for.
        var cleared = map.WithRating("Ohio", null);
        Assert.Equal(RegionSide.Democrat, cleared.SideOf("Ohio"));
        Assert.Equal(1.0, cleared.ProbabilityOf("Ohio"));
        Assert.Equal(PredictionMap.Empty.WithRating("Iowa", Rating.TiltR).With("Ohio", RegionSide.Democrat), cleared);
        // The forecast is fed from the map.
        var forecast = map.WithCorrelation(0).Forecast();
        Assert.Equal(0.6 * 17 + 0.4 * 6 + 0.5 * (538 - 23), Enumerable.Range(0, 539).Sum(v => v * forecast.DemocratVotes[v]), 1e-9);
    }

    private static PredictionMap Forecasted() => PredictionMap.Empty
        .With("Texas", RegionSide.Republican).With("Utah", RegionSide.ThirdParty).With("California", RegionSide.Democrat)
        .WithRating("Ohio", Rating.LeanR).WithRating("Georgia", Rating.Tossup).WithProbability("Arizona", 0.537)
        .WithRating("Neb2", Rating.TiltD).WithProbability("Neb2", 0.612)
        .WithRatingValues(new RatingValues(0.98, 0.85, 0.7, 0.55)).WithCorrelation(0.35);

    [Fact]
    public void Saved_predictions_and_codes_keep_the_forecast_and_old_ones_open_as_they_did()
    {
        var map = Forecasted();
        var saved = new DateTimeOffset(2026, 11, 3, 20, 0, 0, TimeSpan.Zero);
        Assert.True(PredictionFile.TryRead(PredictionFile.Write("Night", saved, map), out var name, out _, out var read, out var problem), problem);
        Assert.Equal(("Night", map), (name, read));

        var code = ShareCode.Encode(map);
        Assert.StartsWith("3", code);
        Assert.True(ShareCode.TryDecode(code.ToLowerInvariant().Replace("-", " ", StringComparison.Ordinal), out var decoded, out problem), problem);
        Assert.Equal(map, decoded);
        // Probabilities to 0.1 % in a code.
        Assert.True(ShareCode.TryDecode(ShareCode.Encode(map.WithProbability("Arizona", 0.53749)), out decoded, out _));
        Assert.Equal(0.537, decoded.ExactProbabilityOf("Arizona"));
        // A mistyped symbol is caught.
        var typo = (code[3] == '7' ? "8" : "7") + code[4..];
        Assert.False(ShareCode.TryDecode(code[..3] + typo, out _, out problem));
        Assert.Contains("damaged", problem);

        // A map without a forecast is written as before: a version 1 file and a 25-symbol code.
        var plain = PredictionMap.Empty.With("Texas", RegionSide.Republican);
        Assert.Contains("\"version\": 1", Encoding.UTF8.GetString(PredictionFile.Write("Plain", saved, plain)));
        Assert.Equal(ShareCode.WrittenLength, ShareCode.Encode(plain).Length);

        // A file made before opens as it did.
        var old = """{"format":"electoral-map-prediction","version":1,"name":"Old","saved":"2025-01-02T03:04:05.000Z","regions":{"Texas":"R","Ohio":"D","Utah":"T"}}""";
        Assert.True(PredictionFile.TryRead(Encoding.UTF8.GetBytes(old), out _, out _, out read, out problem), problem);
        Assert.Equal(PredictionMap.Empty.With("Texas", RegionSide.Republican).With("Ohio", RegionSide.Democrat).With("Utah", RegionSide.ThirdParty), read);
        Assert.False(read.HasForecast);

        // A version 2 file with a bad forecast is refused with the reason.
        var bad = """{"format":"electoral-map-prediction","version":2,"name":"Bad","saved":"2025-01-02T03:04:05.000Z","regions":{},"ratings":{"Ohio":"lean"}}""";
        Assert.False(PredictionFile.TryRead(Encoding.UTF8.GetBytes(bad), out _, out _, out _, out problem));
        Assert.Equal("the rating of Ohio is unknown", problem);
    }

    [Fact]
    public void Ratings_are_undone_one_step_at_a_time_kept_across_a_restart_and_start_no_win_effects()
    {
        var dataDirectory = Directory.CreateTempSubdirectory("electoral-forecast-").FullName;
        try
        {
            // Every region rated Safe for the Democrat but Texas: 498 votes by forecast, none certain.
            var rated = PredictionMap.Keys.Where(k => k != "Texas").Aggregate(PredictionMap.Empty, (m, k) => m.WithRating(k, Rating.SafeD));
            using (var h = new SceneHarness(dataDirectory))
            {
                h.Load(SceneNames.Current);
                h.Step(3);
                var keeper = h.Scene.FindFirst<PredictionKeeper>()!;
                keeper.Load(rated);
                h.Step(3);
                Assert.Equal(55, ElectoralCollege.selectedStatesBlue.Count);
                Assert.Equal("498", h.Get<UiLabel>("BlueScore").Text);
                Assert.False(h.Scene.FindAll<ParticleSystem>().Any(p => p.IsPlaying), "a forecast starts no win effects");
                Assert.False(h.Scene.FindFirst<WinnerBanner>()!.Showing);

                keeper.Load(keeper.Current.WithRating("Ohio", Rating.LeanR));
                h.Step();
                Assert.Contains("Ohio", ElectoralCollege.selectedStatesRed);
                // The double-click keeps its behaviour: certain for the side in force, its rating cleared.
                h.ClickUi("DemocratButton");
                h.DoubleClickTile("Ohio");
                h.Step(3);
                Assert.Null(keeper.Current.RatingOf("Ohio"));
                Assert.Equal(RegionSide.Democrat, keeper.Current.SideOf("Ohio"));

                h.ClickUi("UndoButton");
                Assert.Equal(Rating.LeanR, keeper.Current.RatingOf("Ohio"));
                Assert.Contains("Ohio", ElectoralCollege.selectedStatesRed);
                h.ClickUi("UndoButton");
                Assert.Equal(rated, keeper.Current);
                h.ClickUi("RedoButton");
                h.ClickUi("RedoButton");
                Assert.Null(keeper.Current.RatingOf("Ohio"));
                h.ClickUi("UndoButton");
                // The settings are one step each too.
                keeper.Load(keeper.Current.WithCorrelation(0.2));
                keeper.Load(keeper.Current.WithRatingValues(RatingValues.Default with { Lean = 0.8 }));
                h.ClickUi("UndoButton");
                Assert.Equal((0.2, RatingValues.Default), (keeper.Current.Correlation, keeper.Current.RatingValues));
                h.ClickUi("UndoButton");
                Assert.Equal(0.5, keeper.Current.Correlation);
                h.ClickUi("RedoButton");
                h.Runtime.Service<PredictionSession>().Flush();
            }
            using var again = new SceneHarness(dataDirectory);
            again.Load(SceneNames.Current);
            again.Step(3);
            var kept = again.Scene.FindFirst<PredictionKeeper>()!.Current;
            Assert.Equal(Rating.LeanR, kept.RatingOf("Ohio"));
            Assert.Equal(Rating.SafeD, kept.RatingOf("Maine"));
            Assert.Equal(0.2, kept.Correlation);
            Assert.Contains("Ohio", ElectoralCollege.selectedStatesRed);
        }
        finally
        {
            Directory.Delete(dataDirectory, recursive: true);
        }
    }

    [Fact]
    public void An_import_from_the_command_line_is_one_step_that_undo_takes_back()
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Current);
        h.Step(3);
        Pick(h);
        h.Runtime.Service<PredictionStart>().Import = ("key,rating\nOhio,lean_d\nIowa,safe_r\n", "ratings.csv");
        h.Runtime.Scenes.Load(SceneNames.Current);
        h.Step(3);
        var keeper = h.Scene.FindFirst<PredictionKeeper>()!;
        Assert.Equal((Rating.LeanD, RegionSide.Republican), (keeper.Current.RatingOf("Ohio")!.Value, keeper.Current.SideOf("Texas")));
        Assert.Contains("Ohio", ElectoralCollege.selectedStatesBlue);
        h.ClickUi("UndoButton");
        Assert.Null(keeper.Current.RatingOf("Ohio"));
        Assert.Equal(RegionSide.Republican, keeper.Current.SideOf("Texas"));
        Assert.DoesNotContain("Ohio", ElectoralCollege.selectedStatesBlue);
    }

    [Fact]
    public void The_window_saves_the_map_as_csv_and_json_where_the_pictures_go()
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Current);
        h.Step(3);
        Pick(h);
        var keeper = h.Scene.FindFirst<PredictionKeeper>()!;
        keeper.Load(keeper.Current.WithRating("Ohio", Rating.TiltR));
        h.Scene.FindFirst<PredictionKeys>()!.Tools!.SaveData();
        var text = h.Scene.FindFirst<Notice>()!.Text;
        Assert.StartsWith("Map saved as CSV and JSON: ", text);
        var stem = text["Map saved as CSV and JSON: ".Length..^".csv, .json".Length];
        Assert.True(PredictionData.TryImport(File.ReadAllText(stem + ".csv"), PredictionMap.Empty, out var fromCsv, out var problem), problem);
        Assert.Equal(keeper.Current, fromCsv);
        Assert.True(PredictionData.TryImport(File.ReadAllText(stem + ".json"), PredictionMap.Empty, out var fromJson, out problem), problem);
        Assert.Equal(keeper.Current, fromJson);
    }

    private static void Pick(SceneHarness h)
    {
        h.ClickUi("RepublicanButton");
        h.DoubleClickTile("Texas");
        h.Step(3);
    }
}
