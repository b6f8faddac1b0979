using Electoral.Engine;
using Electoral.Packages;

namespace Electoral.Game.Tests.History;

/// <summary>The real history maps in both views: what they fill in, count, label and say.</summary>
public class VoteViewMapTests
{
    // Democrat, Republican and third-party votes at the end of the fill. The year's view: the record's pledged
    // electors; today's view: the same states counted with the 2020 census (the ten described years as they were).
    public static TheoryData<int, VoteView, int, int, int> EndTotals => new()
    {
        { 2024, VoteView.Year, 226, 312, 0 }, { 2024, VoteView.Today, 226, 312, 0 },
        { 2020, VoteView.Year, 306, 232, 0 }, { 2020, VoteView.Today, 303, 235, 0 },
        { 2016, VoteView.Year, 232, 306, 0 }, { 2016, VoteView.Today, 231, 307, 0 },
        { 2012, VoteView.Year, 332, 206, 0 }, { 2012, VoteView.Today, 329, 209, 0 },
        { 2008, VoteView.Year, 365, 173, 0 }, { 2008, VoteView.Today, 357, 181, 0 },
        { 2004, VoteView.Year, 252, 286, 0 }, { 2004, VoteView.Today, 242, 296, 0 },
        { 2000, VoteView.Year, 267, 271, 0 }, { 2000, VoteView.Today, 249, 289, 0 },
        { 1996, VoteView.Year, 379, 159, 0 }, { 1996, VoteView.Today, 364, 174, 0 },
        { 1992, VoteView.Year, 370, 168, 0 }, { 1992, VoteView.Today, 353, 185, 0 },
        { 1988, VoteView.Year, 112, 426, 0 }, { 1988, VoteView.Today, 100, 438, 0 },
        { 1984, VoteView.Year, 13, 525, 0 }, { 1984, VoteView.Today, 13, 525, 0 },
        { 1980, VoteView.Year, 49, 489, 0 }, { 1980, VoteView.Today, 51, 487, 0 },
        { 1976, VoteView.Year, 297, 241, 0 }, { 1976, VoteView.Today, 292, 246, 0 },
        { 1972, VoteView.Year, 17, 521, 0 }, { 1972, VoteView.Today, 14, 524, 0 },
        { 1968, VoteView.Year, 191, 302, 45 }, { 1968, VoteView.Today, 171, 322, 45 },
        { 1964, VoteView.Year, 486, 52, 0 }, { 1964, VoteView.Today, 479, 59, 0 },
    };

    [Theory]
    [MemberData(nameof(EndTotals))]
    public void A_history_map_ends_with_the_totals_of_its_view_and_says_which_votes_it_counts_with(int year, VoteView view, int democrat, int republican, int third)
    {
        using var h = new SceneHarness();
        // Left over from a map the user had open before.
        ElectoralCollege.Picker = 2;
        ElectoralCollege.SelectStateBlue("Texas");
        h.Runtime.Service<VoteViewSetting>().UseForThisRun(view);

        h.Load(SceneNames.Year(year));
        h.Run(0.6);

        var votes = view == VoteView.Year ? CensusVotes.For(year) : RegionTable.Today;
        int Sum(IEnumerable<string> keys) => keys.Sum(k => votes[k]);
        Assert.Equal((democrat, republican), (ElectoralCollege.totalPoints_Blue, ElectoralCollege.totalPoints_Red));
        Assert.Equal((democrat, republican, third),
            (Sum(ElectoralCollege.selectedStatesBlue), Sum(ElectoralCollege.selectedStatesRed), Sum(ElectoralCollege.selectedStatesGrey)));
        Assert.Equal(("" + democrat, "" + republican), (h.Get<UiLabel>("BlueScore").Text, h.Get<UiLabel>("RedScore").Text));
        var other = h.Get<OtherVotes>("OtherVotes");
        Assert.Equal((third, 0), (other.Third, other.Undecided));
        Assert.Equal($"Third party {third}  ·  Undecided 0", h.Get<UiLabel>("OtherVotes").Text);
        Assert.Equal((democrat >= 270, republican >= 270), (h.Object("BlueWinner").ActiveSelf, h.Object("RedWinner").ActiveSelf));

        // Every region shows the side that holds it, the third party's included.
        foreach (var region in RegionTable.Votes)
        {
            var expected = ElectoralCollege.selectedStatesRed.Contains(region.Key) ? Theme.Red(h.Runtime)
                : ElectoralCollege.selectedStatesBlue.Contains(region.Key) ? Theme.Blue(h.Runtime)
                : ElectoralCollege.selectedStatesGrey.Contains(region.Key) ? Theme.ThirdParty(h.Runtime) : null;
            Assert.Same(expected, h.Get<Renderer>(region.Key).Material);
        }

        var census = CensusVotes.CensusOf(year);
        Assert.Equal(view == VoteView.Year ? $"Counted with {year}'s electoral votes ({census} census)" : "Counted with today's electoral votes",
            h.Get<UiLabel>("VoteViewLine").Text);
        Assert.Equal(view == VoteView.Year ? "Use today's votes" : $"Use {year}'s votes", h.Object("VoteViewButton").FindChild("Text")!.GetRequired<UiLabel>().Text);
        Assert.Equal(PopularVote.Line(year), h.Get<UiLabel>("PopularVote").Text);
        Assert.Equal($"{year} Presidential Election", h.Get<UiLabel>("Title").Text);
        Assert.Equal(YearContent.Tickets(year), h.Get<UiLabel>("Subtitle").Text);
        Assert.DoesNotContain(h.LogLines.Lines, l => l.StartsWith("Uploadingxx", StringComparison.Ordinal));
    }

    // Texas through the censuses, and two regions with a callout box.
    [Theory]
    [InlineData(1964, "Texas", "TX 25")]
    [InlineData(1972, "Texas", "TX 26")]
    [InlineData(1984, "Texas", "TX 29")]
    [InlineData(1992, "Texas", "TX 32")]
    [InlineData(2004, "Texas", "TX 34")]
    [InlineData(2012, "Texas", "TX 38")]
    [InlineData(2024, "Texas", "TX 40")]
    [InlineData(1968, "New_Jersey", "NJ 17")]
    [InlineData(1992, "Massachusetts", "MA 12")]
    public void In_the_years_view_a_regions_label_shows_that_years_votes_and_in_todays_view_todays(int year, string key, string label)
    {
        foreach (var view in new[] { VoteView.Year, VoteView.Today })
        {
            using var h = new SceneHarness();
            h.Runtime.Service<VoteViewSetting>().UseForThisRun(view);
            h.Load(SceneNames.Year(year));

            var expected = view == VoteView.Year ? label : label.Split(' ')[0] + " " + RegionTable.Today[key];
            Assert.Equal(expected, h.Object(key).FindChild("Label")!.GetRequired<WorldLabel>().Text);
        }
    }

    [Fact]
    public void Taps_after_the_fill_count_with_the_years_votes_and_keep_the_registers_lines()
    {
        using var h = new SceneHarness();
        h.Runtime.Service<VoteViewSetting>().UseForThisRun(VoteView.Year);
        h.Load("Map1992");
        h.Run(0.6);
        h.ClickUi("RepublicanButton");
        h.LogLines.Clear();

        // New York had 33 votes in 1992 (28 today) and went Democrat.
        h.DoubleClickTile("New_York");

        Assert.Equal((337, 201), (ElectoralCollege.totalPoints_Blue, ElectoralCollege.totalPoints_Red));
        Assert.Equal(new[] { "Selected Red New_York. Total Points: 201", "Deselected Blue New_York. Total Points: 337" },
            h.LogLines.Lines.Where(l => l.Contains("Total Points", StringComparison.Ordinal)));
        Assert.Equal(("337", "201"), (h.Get<UiLabel>("BlueScore").Text, h.Get<UiLabel>("RedScore").Text));
        h.Step();
        Assert.Equal(0.74f, h.Get<SlicedFillImage>("RedBar").FillAmount, 1e-6f);
    }

    [Fact]
    public void The_switch_opens_the_map_again_in_the_other_view_and_the_choice_outlives_the_run()
    {
        var dir = Directory.CreateTempSubdirectory("electoral-views-").FullName;
        try
        {
            using (var h = new SceneHarness(dir))
            {
                h.Load("Map1992");
                h.Run(0.6);
                Assert.Equal((353, 185), (ElectoralCollege.totalPoints_Blue, ElectoralCollege.totalPoints_Red));

                h.ClickUi("VoteViewButton");
                h.Run(0.6);
                Assert.Equal((370, 168), (ElectoralCollege.totalPoints_Blue, ElectoralCollege.totalPoints_Red));
                Assert.Equal("Counted with 1992's electoral votes (1990 census)", h.Get<UiLabel>("VoteViewLine").Text);
                Assert.Equal("TX 32", h.Object("Texas").FindChild("Label")!.GetRequired<WorldLabel>().Text);
                Assert.Contains("Counting history maps with each year's electoral votes", h.LogLines.Lines);
            }
            Assert.Contains("\"Votes\": \"year\"", File.ReadAllText(Path.Combine(dir, PreferenceStore.FileName)), StringComparison.Ordinal);

            using (var h = new SceneHarness(dir))
            {
                Assert.Equal(VoteView.Year, h.Runtime.Service<VoteViewSetting>().View);
                h.Load("Map2000");
                h.Run(0.6);
                Assert.Equal((267, 271), (ElectoralCollege.totalPoints_Blue, ElectoralCollege.totalPoints_Red));

                h.ClickUi("VoteViewButton");
                h.Run(0.6);
                Assert.Equal((249, 289), (ElectoralCollege.totalPoints_Blue, ElectoralCollege.totalPoints_Red));
                Assert.Equal("Use 2000's votes", h.Object("VoteViewButton").FindChild("Text")!.GetRequired<UiLabel>().Text);
            }
            Assert.Contains("\"Votes\": \"today\"", File.ReadAllText(Path.Combine(dir, PreferenceStore.FileName)), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_prediction_map_counts_with_todays_votes_in_either_view_and_never_fills_itself()
    {
        using var h = new SceneHarness();
        h.Runtime.Service<VoteViewSetting>().UseForThisRun(VoteView.Year);
        h.Load("Map1968");
        h.Run(0.6);
        Assert.Equal(25, ElectoralCollege.VotesOf("Texas"));

        h.Scene.FindFirst<scriptholder>()!.GoToScene(SceneNames.Current);
        h.Run(1.0);

        Assert.Same(RegionTable.Today, ElectoralCollege.CountedVotes);
        Assert.Equal((0, 0, 0), (ElectoralCollege.totalPoints_Red, ElectoralCollege.totalPoints_Blue, ElectoralCollege.totalPoints_Grey));
        Assert.All(RegionTable.Votes, r => Assert.Same(Theme.Land(h.Runtime), h.Get<Renderer>(r.Key).Material));
        Assert.DoesNotContain(h.LogLines.Lines, l => l.StartsWith("Processing 2024", StringComparison.Ordinal));
        Assert.Null(h.Scene.Find("HistoryStrip"));
        Assert.Null(h.Scene.Find("VoteViewButton"));
        Assert.Equal("TX 40", h.Object("Texas").FindChild("Label")!.GetRequired<WorldLabel>().Text);
        Assert.Equal("2024 Electoral Map", h.Get<UiLabel>("Title").Text);

        h.ClickUi("RepublicanButton");
        h.DoubleClickTile("Texas");
        Assert.Equal(40, ElectoralCollege.totalPoints_Red);
    }

    [Fact]
    public void The_2024_result_map_fills_itself_like_the_other_history_maps_and_sends_no_win_report()
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Result2024);
        h.Run(0.6);

        Assert.Equal("Map2024Result", h.Runtime.Scenes.ActiveName);
        Assert.Equal((226, 312), (ElectoralCollege.totalPoints_Blue, ElectoralCollege.totalPoints_Red));
        Assert.Contains("Processing 2024 election results", h.LogLines.Lines);
        Assert.True(h.Get<ParticleSystem>("pssred").IsPlaying);
        h.Run(2.0);
        // The ad timer's request fails on the closed endpoint; no report was even begun.
        Assert.DoesNotContain(h.LogLines.Lines, l => l.StartsWith("Uploadingxx", StringComparison.Ordinal) || l.StartsWith("Response Event Ad", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("es", VoteView.Year, "Contado con los votos electorales de 1992 (censo de 1990)", "Usar los votos de hoy", "Voto popular: Clinton 43,0 % · Bush 37,4 % · Perot 18,9 %")]
    [InlineData("fr", VoteView.Today, "Compté avec les grands électeurs d'aujourd'hui", "Électeurs de 1992", "Vote populaire : Clinton 43,0 % · Bush 37,4 % · Perot 18,9 %")]
    [InlineData("en", VoteView.Year, "Counted with 1992's electoral votes (1990 census)", "Use today's votes", "Popular vote: Clinton 43.0% · Bush 37.4% · Perot 18.9%")]
    public void The_view_line_its_switch_and_the_popular_vote_speak_the_chosen_language(string language, VoteView view, string line, string button, string popular)
    {
        using var h = new SceneHarness();
        h.Runtime.Service<Localisation>().SetLanguage(language);
        h.Runtime.Service<VoteViewSetting>().UseForThisRun(view);
        h.Load("Map1992");

        Assert.Equal(line, h.Get<UiLabel>("VoteViewLine").Text);
        Assert.Equal(button, h.Object("VoteViewButton").FindChild("Text")!.GetRequired<UiLabel>().Text);
        Assert.Equal(popular, h.Get<UiLabel>("PopularVote").Text);
    }
}
