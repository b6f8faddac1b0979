using System.Numerics;
using Electoral.Engine;

namespace Electoral.Game.Tests.Explain;

public sealed class ExplanationTests
{
    private static SceneHarness Open()
    {
        var h = new SceneHarness();
        h.Load(SceneNames.Current);
        h.Step(2);
        return h;
    }

    private static void HoverOver(SceneHarness h, string key)
    {
        h.Input.PointerPosition = h.ScreenOf(h.Object(key).Position);
        h.Step();
    }

    [Fact]
    public void Hovering_a_region_shows_its_name_votes_and_holder_and_highlights_it()
    {
        using var h = Open();
        var card = h.Object("HoverCard");
        HoverOver(h, "Texas");
        Assert.True(card.ActiveSelf);
        Assert.Equal("Texas", h.Get<UiLabel>("HoverTitle").Text);
        Assert.Equal("40 electoral votes · Undecided", h.Get<UiLabel>("HoverDetails").Text);
        Assert.Same(h.Runtime.Materials.Find("Highlight"), h.Object("Texas").Get<Renderer>()!.OutlineMaterial);

        h.ClickUi("RepublicanButton");
        h.DoubleClickTile("Texas");
        HoverOver(h, "Texas");
        Assert.Equal("40 electoral votes · Republican", h.Get<UiLabel>("HoverDetails").Text);

        HoverOver(h, "Neb2");
        Assert.Equal("Nebraska 2nd district", h.Get<UiLabel>("HoverTitle").Text);
        Assert.Same(Theme.Border(h.Runtime), h.Object("Texas").Get<Renderer>()!.OutlineMaterial);
    }

    public static TheoryData<string> Hidden => new() { "button held", "over the interface", "colour panel open", "save panel open", "off the map" };

    [Theory]
    [MemberData(nameof(Hidden))]
    public void No_card_shows_while_dragging_over_the_interface_with_a_panel_open_or_off_the_map(string when)
    {
        using var h = Open();
        switch (when)
        {
            case "button held":
                h.Input.PrimaryHeld = true;
                HoverOver(h, "Ohio");
                break;
            case "over the interface":
                h.Input.PointerPosition = h.Get<UiRect>("DemocratButton").ScreenRect.Center;
                h.Step();
                break;
            case "colour panel open":
                h.ClickUi("LandColorButton");
                h.Run(0.3);
                HoverOver(h, "Kansas");
                break;
            case "save panel open":
                h.ClickUi("SaveAsButton");
                HoverOver(h, "Kansas");
                break;
            default:
                h.Input.PointerPosition = new Vector2(60, 600);
                h.Step();
                break;
        }
        Assert.False(h.Object("HoverCard").ActiveSelf);
    }

    [Fact]
    public void Reaching_270_names_the_winner_for_a_few_seconds_and_a_269_tie_explains_the_contingent_election()
    {
        using var h = Open();
        var banner = h.Object("WinnerBanner");
        ElectoralCollege.totalPoints_Blue = 274;
        ElectoralCollege.totalPoints_Red = 264;
        h.Step();
        Assert.True(banner.ActiveSelf);
        Assert.Equal("Democrat wins 274-264", h.Get<UiLabel>("BannerHeadline").Text);
        h.Run(WinnerBanner.ShowSeconds + 0.1);
        Assert.False(banner.ActiveSelf);

        ElectoralCollege.totalPoints_Blue = 269;
        ElectoralCollege.totalPoints_Red = 269;
        h.Step();
        Assert.True(banner.ActiveSelf);
        Assert.Equal("269-269: a tie", h.Get<UiLabel>("BannerHeadline").Text);
        Assert.Contains("one vote per state delegation (26 needed)", h.Get<UiLabel>("BannerBody").Text);
        Assert.Contains("Senate chooses the Vice President", h.Get<UiLabel>("BannerBody").Text);
        h.Run(WinnerBanner.ShowSeconds + 1);
        Assert.True(banner.ActiveSelf);

        ElectoralCollege.totalPoints_Red = 270;
        h.Step();
        Assert.Equal("Republican wins 270-269", h.Get<UiLabel>("BannerHeadline").Text);
    }

    [Fact]
    public void The_banner_speaks_the_chosen_language()
    {
        using var h = Open();
        h.Runtime.Service<Electoral.Packages.Localisation>().SetLanguage("es");
        ElectoralCollege.totalPoints_Red = 300;
        h.Step();
        Assert.Equal("Gana el republicano 300-0", h.Get<UiLabel>("BannerHeadline").Text);
        h.Runtime.Service<Electoral.Packages.Localisation>().SetLanguage("en");
    }

    [Fact]
    public void The_paths_to_270_follow_each_assignment_in_the_same_frame()
    {
        using var h = Open();
        var panel = h.Scene.FindFirst<PathsPanel>()!;
        Assert.Equal(1UL << 56, panel.Last.All);
        Assert.Equal(panel.Last.Democrat, panel.Last.Republican);

        h.ClickUi("RepublicanButton");
        h.DoubleClickTile("California");
        var expected = PathsTo270.Count(0, 54, RegionTable.Votes.Where(v => v.Key != "California").Select(v => v.Votes).ToArray());
        Assert.Equal(expected, panel.Last);
        Assert.Equal(1UL << 55, panel.Last.All);
        Assert.True(panel.Last.Republican > panel.Last.Democrat);
        Assert.Equal("Republican  " + expected.Republican.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), h.Get<UiLabel>("PathsRepublican").Text);
    }

    public static TheoryData<string, string, string, string, string> Languages => new()
    {
        { "en", "Democrat", "1992 Presidential Election", "WINNER", "Land" },
        { "es", "Demócrata", "Elección presidencial de 1992", "GANADOR", "Tierra" },
        { "fr", "Démocrate", "Élection présidentielle de 1992", "VAINQUEUR", "Terre" },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void A_map_is_built_in_the_language_chosen_on_the_menu(string language, string democrat, string title, string winner, string land)
    {
        using var h = new SceneHarness();
        h.Runtime.Service<Electoral.Packages.Localisation>().SetLanguage(language);
        h.Load(SceneNames.Year(1992));
        string TextOf(string o) => h.Object(o).FindChild("Text")!.GetRequired<UiLabel>().Text;
        Assert.Equal(democrat, TextOf("DemocratButton"));
        Assert.Equal(title, h.Get<UiLabel>("Title").Text);
        Assert.Equal(winner, TextOf("BlueWinner"));
        Assert.Equal(land, h.Object("LandColorButton").Children.Select(c => c.Get<UiLabel>()?.Text ?? c.FindChild("Text")?.Get<UiLabel>()?.Text).First(t => t is not null));
    }
}
