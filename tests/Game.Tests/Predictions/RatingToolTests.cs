using Electoral.Engine;
using Electoral.Packages;

namespace Electoral.Game.Tests.Predictions;

/// <summary>The Ratings tool, the rating shades and legend, and the forecast panel that follows every change.</summary>
public sealed class RatingToolTests
{
    private static SceneHarness Opened() => SceneHarness.Opened(SceneNames.Current);

    private static PredictionMap Current(SceneHarness h) => h.Prediction;

    private static Material? MaterialOf(SceneHarness h, string key) => h.Object(key).Get<Renderer>()!.Material;

    private static void Type(SceneHarness h, char c)
    {
        h.Input.Type(c);
        h.Step();
    }

    /// <summary>The four chances, the median line and the tipping point as the panel shows them.</summary>
    private static string[] Panel(SceneHarness h) =>
        new[] { "ForecastDemocrat", "ForecastRepublican", "ForecastTie", "ForecastNoMajority", "ForecastMedian", "ForecastTipping" }
            .Select(n => h.Get<UiLabel>(n).Text).ToArray();

    /// <summary>What the panel should show for a map: its forecast, formatted as the panel formats it, in English.</summary>
    private static string[] Expected(PredictionMap map)
    {
        var f = map.Forecast();
        string P(double p) => ForecastPanel.Percent(p, "en");
        return [P(f.DemocratWins), P(f.RepublicanWins), P(f.Tie), P(f.NoMajority),
            $"Median {f.DemocratMedian} · 80 %: {f.DemocratRange.Low}–{f.DemocratRange.High}",
            "Tipping point: " + (f.TippingPoint is { } k ? RegionNames.Of(k, "en", "{0} {1} district") : "none")];
    }

    [Fact]
    public void Keys_and_double_clicks_rate_regions_shade_them_and_move_the_forecast_through_undo_and_redo()
    {
        using var h = Opened();
        var empty = Panel(h);
        Assert.Equal(Expected(PredictionMap.Empty), empty);
        Assert.False(h.Object("RatingPalette").ActiveInHierarchy);
        Assert.False(h.Object("RatingLegend").ActiveInHierarchy);
        int picker = ElectoralCollege.Picker;

        Type(h, 'r');
        Assert.True(h.Object("RatingPalette").ActiveInHierarchy);
        Type(h, '7');
        h.DoubleClickTile("Pennsylvania");
        Type(h, '1');
        h.DoubleClickTile("Texas");
        h.Step(2);
        // The digits chose chips, not the picker's side.
        Assert.Equal(picker, ElectoralCollege.Picker);
        var rated = Current(h);
        Assert.Equal(Rating.LeanR, rated.RatingOf("Pennsylvania"));
        Assert.Equal(Rating.SafeD, rated.RatingOf("Texas"));
        Assert.Same(RatingShades.Material(h.Runtime, Rating.LeanR), MaterialOf(h, "Pennsylvania"));
        Assert.Same(RatingShades.Material(h.Runtime, Rating.SafeD), MaterialOf(h, "Texas"));
        Assert.True(h.Object("RatingLegend").ActiveInHierarchy);
        Assert.Equal(Expected(rated), Panel(h));
        Assert.NotEqual(empty[0], Panel(h)[0]);
        // The histogram follows: its tallest bar is the full height.
        var bars = h.Scene.FindFirst<ForecastPanel>()!.BarRects;
        Assert.Equal(ForecastPanel.Bars, bars.Count);
        Assert.Equal(h.Scene.FindFirst<ForecastPanel>()!.BarHeight, bars.Max(b => b.Size.Y), 3);

        // Off again: the shades stay, and the double-click gives the picker's side once more.
        Type(h, 'r');
        Assert.False(h.Object("RatingPalette").ActiveInHierarchy);
        h.Step(2);
        Assert.Same(RatingShades.Material(h.Runtime, Rating.LeanR), MaterialOf(h, "Pennsylvania"));

        // Undo takes back the last rating (shade, legend entry and odds with it); redo brings it again.
        h.Input.PressKey(Key.Undo);
        h.Step(2);
        Assert.Null(Current(h).RatingOf("Texas"));
        Assert.Same(Theme.Land(h.Runtime), MaterialOf(h, "Texas"));
        Assert.Same(RatingShades.Material(h.Runtime, Rating.LeanR), MaterialOf(h, "Pennsylvania"));
        Assert.Equal(Expected(Current(h)), Panel(h));
        h.Input.PressKey(Key.Undo);
        h.Step(2);
        Assert.Equal(empty, Panel(h));
        Assert.False(h.Object("RatingLegend").ActiveInHierarchy);
        h.Input.PressKey(Key.Redo);
        h.Input.PressKey(Key.Redo);
        h.Step(2);
        Assert.Equal(rated, Current(h));
        Assert.Equal(Expected(rated), Panel(h));
        Assert.Same(RatingShades.Material(h.Runtime, Rating.SafeD), MaterialOf(h, "Texas"));

        // The shades come back with the map after a reload of the scene.
        h.ClickUi("ReloadButton");
        h.Step(130);
        Assert.Same(RatingShades.Material(h.Runtime, Rating.LeanR), MaterialOf(h, "Pennsylvania"));
        Assert.True(h.Object("RatingLegend").ActiveInHierarchy);
    }

    public static TheoryData<bool> ToolUsed => new() { false, true };

    [Theory]
    [MemberData(nameof(ToolUsed))]
    public void With_the_tool_off_the_keys_and_the_double_click_assign_sides_as_always(bool switchedOnAndOff)
    {
        using var h = Opened();
        if (switchedOnAndOff)
        {
            Type(h, 'r');
            Type(h, '4');
            Type(h, 'r');
        }
        h.Input.PressKey(Key.Digit2);
        h.Step();
        h.DoubleClickTile("Ohio");
        h.Input.PressKey(Key.Digit1);
        h.Step();
        h.DoubleClickTile("Iowa");
        h.Step(2);
        var map = Current(h);
        Assert.Equal((RegionSide.Republican, RegionSide.Democrat), (map.SideOf("Ohio"), map.SideOf("Iowa")));
        Assert.Null(map.RatingOf("Ohio"));
        Assert.Same(Theme.Red(h.Runtime), MaterialOf(h, "Ohio"));
        Assert.Same(Theme.Blue(h.Runtime), MaterialOf(h, "Iowa"));
        Assert.False(h.Object("RatingLegend").ActiveInHierarchy);
        Assert.Equal(Expected(map), Panel(h));

        // A rated region double-clicked with the tool off becomes certain for the side: its shade goes.
        Type(h, 'r');
        Type(h, '5');
        h.DoubleClickTile("Georgia");
        Type(h, 'r');
        Assert.Equal(Rating.Tossup, Current(h).RatingOf("Georgia"));
        h.DoubleClickTile("Georgia");
        h.Step(2);
        Assert.Null(Current(h).RatingOf("Georgia"));
        Assert.Same(Theme.Blue(h.Runtime), MaterialOf(h, "Georgia"));
    }

    [Fact]
    public void The_panel_speaks_the_language_and_a_chance_reads_as_people_read_it()
    {
        Assert.Equal(["0 %", "100 %", "<0.1 %", ">99.9 %", "50 %", "90 %", "95.3 %", "2.5 %"],
            new[] { 0, 1, 0.0004, 0.9996, 0.5, 0.9, 0.953, 0.025 }.Select(p => ForecastPanel.Percent(p, "en")));
        Assert.Equal("95,3\u202f%", ForecastPanel.Percent(0.953, "fr"));
        Assert.Equal("95,3 %", ForecastPanel.Percent(0.953, "es"));

        using var h = Opened();
        h.Runtime.Service<Localisation>().SetLanguage("fr");
        h.Step(2);
        Assert.Equal("Victoire démocrate", h.Get<UiLabel>("ForecastDemocratCaption").Text);
        Assert.StartsWith("Médiane 269", h.Get<UiLabel>("ForecastMedian").Text);
        Assert.Equal("3  Penche D", h.Object("RatingChip3").FindChild("Text")!.GetRequired<UiLabel>().Text);
    }

    [Fact]
    public void The_hover_card_shows_a_rated_region_s_rating_and_chance_and_follows_a_change_under_the_pointer()
    {
        using var h = Opened();
        var keeper = h.Scene.FindFirst<PredictionKeeper>()!;
        keeper.Load(Current(h).WithRating("Pennsylvania", Rating.LeanR).WithProbability("Ohio", 0.3));
        h.Step(2);
        var line = h.Get<UiLabel>("HoverForecast");
        h.Input.PointerPosition = h.ScreenOf(h.Object("Pennsylvania").Position);
        h.Step(2);
        Assert.Equal("Pennsylvania", h.Scene.FindFirst<HoverCard>()!.Region);
        Assert.True(line.Object.ActiveInHierarchy);
        Assert.Equal("Lean Republican · Democrat 25 %", line.Text);
        Assert.Equal(80, h.Get<UiRect>("HoverCard").Size.Y);

        // Rated again while the pointer rests on it, the card says so at once.
        Type(h, 'r');
        Type(h, '2');
        h.DoubleClickTile("Pennsylvania");
        h.Step(2);
        Assert.Equal("Likely Democrat · Democrat 90 %", line.Text);

        // An exact probability alone shows as the chance; a region with neither has no line.
        h.Input.PointerPosition = h.ScreenOf(h.Object("Ohio").Position);
        h.Step(2);
        Assert.Equal("Democrat 30 %", line.Text);
        h.Input.PointerPosition = h.ScreenOf(h.Object("Kansas").Position);
        h.Step(2);
        Assert.Equal("Kansas", h.Scene.FindFirst<HoverCard>()!.Region);
        Assert.False(line.Object.ActiveInHierarchy);
        Assert.Equal(58, h.Get<UiRect>("HoverCard").Size.Y);
    }
}
