using System.Text.Json.Nodes;

namespace Electoral.Game.Tests.Predictions;

/// <summary>Maps out and in as CSV and JSON.</summary>
public sealed class PredictionDataTests
{
    private static PredictionMap Forecasted() => PredictionMap.Empty
        .With("Texas", RegionSide.Republican).With("Utah", RegionSide.ThirdParty).With("California", RegionSide.Democrat)
        .WithRating("Ohio", Rating.LeanR).WithRating("Georgia", Rating.Tossup).WithProbability("Arizona", 0.1 + 0.2)
        .WithRating("Neb2", Rating.TiltD).WithProbability("Neb2", 1.0 / 3)
        .WithRatingValues(new RatingValues(0.98, 0.85, 0.7, 0.55)).WithCorrelation(0.35);

    [Fact]
    public void The_exports_read_back_to_the_same_map()
    {
        {
            var map = Forecasted();
            var csv = PredictionData.Csv(map);
            var lines = csv.Split('\n');
            Assert.Equal(PredictionData.CsvHeader, lines[0]);
            Assert.Contains("Neb2,Nebraska 2nd district,NE-2,1,republican,tilt_d,0.3333333333333333", lines);
            Assert.Contains("Arizona,Arizona,AZ,11,republican,,0.30000000000000004", lines);
            Assert.Contains("Utah,Utah,UT,6,third_party,,", lines);
            Assert.Contains("Ohio,Ohio,OH,17,republican,lean_r,0.30000000000000004", lines);
            Assert.Contains("Alabama,Alabama,AL,9,undecided,,0.5", lines);
            var settingsOnly = PredictionMap.Empty.WithRatingValues(map.RatingValues).WithCorrelation(map.Correlation);
            Assert.True(PredictionData.TryImport(csv, settingsOnly, out var fromCsv, out var problem), problem);
            Assert.Equal(map, fromCsv);

            var json = PredictionData.Json(map, SceneNames.Current);
            var root = JsonNode.Parse(json)!;
            Assert.Equal(0.35, (double)root["correlation"]!);
            Assert.Equal(539, root["forecast"]!["democrat_votes"]!.AsArray().Count);
            Assert.Null(root["regions"]!.AsArray().Single(r => (string)r!["key"]! == "Utah")!["probability_democrat"]);
            Assert.Equal(map.Totals().Republican, (int)root["totals"]!["republican"]!);
            var forecast = map.Forecast();
            Assert.Equal(forecast.DemocratWins, (double)root["forecast"]!["democrat_wins"]!);
            Assert.Equal(forecast.TippingPoint, (string?)root["forecast"]!["tipping_point"]);
            Assert.True(PredictionData.TryImport(json, PredictionMap.Empty, out var fromJson, out problem), problem);
            Assert.Equal(map, fromJson);
        }
    }

    [Fact]
    public void An_import_names_regions_by_key_name_or_code_in_any_case_and_leaves_the_others_as_they_are()
    {
        var start = PredictionMap.Empty.With("Florida", RegionSide.Republican);
        var csv = "Region,Rating,Probability_Democrat\r\nneb2,lean_d,\nnebraska 2ND district,,0.45\n\"TX\",SAFE_R,\nme-1,,1\n\nNew York,likely_d,\n";
        Assert.True(PredictionData.TryImport(csv, start, out var map, out var problem), problem);
        Assert.Equal(0.45, map.ProbabilityOf("Neb2"));
        Assert.Null(map.RatingOf("Neb2")); // the later row, and its empty rating cell clears the rating
        Assert.Equal(Rating.SafeR, map.RatingOf("Texas"));
        Assert.Equal(RegionSide.Democrat, map.SideOf("Man1"));
        Assert.Equal(Rating.LikelyD, map.RatingOf("New_York"));
        Assert.Equal(RegionSide.Republican, map.SideOf("Florida"));

        Assert.True(PredictionData.TryImport("code,side\nOH,democrat\nUT,third_party\n", start, out map, out problem), problem);
        Assert.Equal((RegionSide.Democrat, RegionSide.ThirdParty), (map.SideOf("Ohio"), map.SideOf("Utah")));
    }

    public static TheoryData<string, string> Refused => new()
    {
        { "key,rating\nOhio,lean_d\nAtlantis,safe_r\n", "line 3: unknown region \"Atlantis\"" },
        { "key,probability_democrat\nOhio,0.4\nTexas,1.5\n", "line 3: probability \"1.5\" is not a number from 0 to 1" },
        { "key,probability_democrat\nOhio,0,4\nTexas,-0.1\n", "line 3: probability \"-0.1\" is not a number from 0 to 1" },
        { "key,probability_democrat\nOhio,NaN\n", "line 2: probability \"NaN\" is not a number from 0 to 1" },
        { "key,rating\nOhio,lean\n", "line 2: unknown rating \"lean\" (safe_d, likely_d, lean_d, tilt_d, tossup, tilt_r, lean_r, likely_r or safe_r)" },
        { "key,side\nOhio,green\n", "line 2: unknown side \"green\" (democrat, republican, third_party or undecided)" },
        { "key,votes\nOhio,17\n", "line 1: no usable column (rating, probability_democrat or side) in \"key,votes\"" },
        { "state,side\nOhio,democrat\n", "line 1: no region column (region, key, name or code) in \"state,side\"" },
        { "{\"regions\": [\n  {\"key\": \"Ohio\", \"rating\": \"lean_d\"},\n  {\"key\": \"Atlantis\", \"side\": \"democrat\"}\n]}", "line 3: unknown region \"Atlantis\"" },
        { "{\"correlation\": 0.95, \"regions\": []}", "line 1: correlation 0.95 is not from 0 to 0.9" },
        { "{\"regions\": [\n  {\"key\": \"Ohio\",\n   \"probability_democrat\": 2}\n]}", "line 2: probability \"2\" is not a number from 0 to 1" },
        { "{\"regions\": [\n  {\"key\": \"Ohio\", \"rating\": \"lean_d\"\n]}", "line 3: not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_bad_file_is_refused_whole_naming_its_first_offending_line(string text, string expected)
    {
        var start = PredictionMap.Empty.With("Florida", RegionSide.Republican);
        Assert.False(PredictionData.TryImport(text, start, out var map, out var problem));
        Assert.StartsWith(expected, problem);
        Assert.Equal(start, map);
    }
}
