using Electoral.Engine;

namespace Electoral.Game.Tests.History;

public class HistoricalPresetTests
{
    public static TheoryData<string, int, int> FinalTotals => new()
    {
        { "2020", 235, 303 }, { "2016", 307, 231 }, { "2012", 209, 329 }, { "2008", 181, 357 }, { "2004", 296, 242 },
        { "2000", 289, 249 }, { "1996", 174, 364 }, { "1992", 185, 353 }, { "1988", 438, 100 }, { "1984", 525, 13 },
    };

    private static readonly string[][] TileOrders = { MiniMap.TableOrder, MiniMap.TableOrder.Reverse().ToArray() };

    [Theory]
    [MemberData(nameof(FinalTotals))]
    public void A_year_map_ends_with_that_years_result_whatever_order_the_tiles_run_in(string year, int red, int blue)
    {
        foreach (var order in TileOrders)
        {
            using var world = new HistoryWorld();
            // Left over from a map the user had open before.
            ElectoralCollege.Picker = 2;
            ElectoralCollege.SelectStateBlue("Texas");
            ElectoralCollege.SelectStateGrey("Utah");

            world.Open("Map" + year, MiniMap.With(order));
            world.Run(0.6);

            Assert.Equal((red, blue, 0), (ElectoralCollege.totalPoints_Red, ElectoralCollege.totalPoints_Blue, ElectoralCollege.totalPoints_Grey));
            Assert.Equal(red, ElectoralCollege.selectedStatesRed.Sum(k => ElectoralCollege.VotesOf(k)!.Value));
            Assert.Equal(blue, ElectoralCollege.selectedStatesBlue.Sum(k => ElectoralCollege.VotesOf(k)!.Value));
            Assert.Empty(ElectoralCollege.selectedStatesGrey);
            Assert.Empty(ElectoralCollege.selectedStatesRed.Intersect(ElectoralCollege.selectedStatesBlue));
            Assert.Equal(56, ElectoralCollege.selectedStatesRed.Count + ElectoralCollege.selectedStatesBlue.Count);
            foreach (var key in order)
                Assert.Same(ElectoralCollege.selectedStatesRed.Contains(key) ? Theme.Red(world.Runtime) : Theme.Blue(world.Runtime), world.MaterialOf(key));

            Assert.Equal(("" + red, "" + blue, "0"), (Text(world, "RedScore"), Text(world, "BlueScore"), Text(world, "Facts")));
            Assert.All(new[] { "pssblue", "pssred", "pssfire" }, fx => Assert.True(world.Object(fx).GetRequired<ParticleSystem>().IsPlaying));
        }
    }

    [Theory]
    [InlineData("2020", "Red", "Blue")]
    [InlineData("1996", "Blue", "Red")]
    public void The_Virginia_entry_never_reaches_the_West_Virginia_tile(string year, string westVirginia, string virginia)
    {
        using var world = new HistoryWorld();
        world.Open("Map" + year, MiniMap.With(new[] { "West_Virginia", "Virginia" }));
        world.Run(0.6);

        Assert.Equal(westVirginia, world.MaterialOf("West_Virginia")!.Name);
        Assert.Equal(virginia, world.MaterialOf("Virginia")!.Name);
        Assert.Contains("West_Virginia", westVirginia == "Red" ? ElectoralCollege.selectedStatesRed : ElectoralCollege.selectedStatesBlue);
        Assert.Contains("Virginia", virginia == "Red" ? ElectoralCollege.selectedStatesRed : ElectoralCollege.selectedStatesBlue);
    }

    [Fact]
    public void A_scene_name_holding_two_years_applies_both_rows_in_table_order()
    {
        using var world = new HistoryWorld();
        world.Open("Map2016 after 2020", MiniMap.With(MiniMap.TableOrder));
        world.Run(0.6);

        // The 2016 row runs second and names every key, so its result stands.
        Assert.Equal((307, 231), (ElectoralCollege.totalPoints_Red, ElectoralCollege.totalPoints_Blue));
        Assert.Same(Theme.Red(world.Runtime), world.MaterialOf("Michigan"));

        // Michigan went Blue in 2020 and Red in 2016: its own lines, in the order its routine wrote them.
        var lines = world.LogLines.Lines;
        int start = lines.ToList().IndexOf("****Michigan") - 1;
        var own = lines.Skip(start).TakeWhile((l, i) => i == 0 || l != "got itxxxx")
            .Where(l => l.StartsWith("****", StringComparison.Ordinal) || l.StartsWith("got", StringComparison.Ordinal) || l.StartsWith("Processing", StringComparison.Ordinal));
        Assert.Equal(new[] { "got itxxxx", "****Michigan", "****1", "Processing 2016 election results", "****Michigan", "****2" }, own);
    }

    [Fact]
    public void With_AutoAssign_off_the_presets_change_nothing()
    {
        using var world = new HistoryWorld();
        ElectoralCollege.SelectStateRed("Texas");
        world.LogLines.Clear();
        world.Open("Map2020", MiniMap.With(MiniMap.TableOrder, scoreHolder: false));
        world.Run(1.0);

        Assert.False(ElectoralCollege.AutoAssign);
        Assert.Equal((40, 0, 498), (ElectoralCollege.totalPoints_Red, ElectoralCollege.totalPoints_Blue, ElectoralCollege.totalPoints_Grey));
        Assert.Equal(new[] { "Texas" }, ElectoralCollege.selectedStatesRed);
        Assert.All(MiniMap.TableOrder, key => Assert.Same(Theme.Land(world.Runtime), world.MaterialOf(key)));
        Assert.All(world.LogLines.Lines, line => Assert.Equal("trigger", line));
    }

    [Fact]
    public void A_tile_whose_name_holds_no_region_key_only_logs()
    {
        using var world = new HistoryWorld();
        world.Open("Map2020", MiniMap.With(new[] { "Puerto_Rico" }));
        world.Run(0.6);

        Assert.Equal(new[] { "trigger", "got itxxxx", "****Puerto_Rico" }, world.LogLines.Lines);
        Assert.Equal((0, 0, 0), (ElectoralCollege.totalPoints_Red, ElectoralCollege.totalPoints_Blue, ElectoralCollege.totalPoints_Grey));
        Assert.Same(Theme.Land(world.Runtime), world.MaterialOf("Puerto_Rico"));
    }

    private static string Text(HistoryWorld world, string label) => world.Object(label).GetRequired<UiLabel>().Text;
}
