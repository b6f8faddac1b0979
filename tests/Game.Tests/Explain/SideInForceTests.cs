using Electoral.Engine;

namespace Electoral.Game.Tests.Explain;

public sealed class SideInForceTests
{
    public static TheoryData<string, string, int> Cases => new()
    {
        { "DemocratButton", "reload", 1 }, { "DemocratButton", "menu", 1 },
        { "RepublicanButton", "reload", 2 }, { "RepublicanButton", "menu", 2 },
        { "ThirdPartyButton", "reload", 3 }, { "ThirdPartyButton", "menu", 3 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_side_in_force_shows_on_its_button_after_reload_and_a_menu_round_trip(string button, string how, int mode)
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Current);
        h.ClickUi(button);
        Assert.Equal(mode, ElectoralCollege.Picker);
        if (how == "reload") h.ClickUi("ReloadButton");
        else
        {
            h.ClickUi("MenuButton");
            h.Step();
            h.ClickUi("CurrentMapButton");
        }
        h.Step(2);

        Assert.Equal(mode, ElectoralCollege.Picker);
        Assert.Equal(mode == 1, h.Object("DemocratMarker").ActiveSelf);
        Assert.Equal(mode == 2, h.Object("RepublicanMarker").ActiveSelf);
        Assert.Equal(new[] { mode == 1, mode == 2, mode == 3 },
            new[] { "DemocratButton", "RepublicanButton", "ThirdPartyButton" }.Select(b => h.Get<UiImage>(b).Border is not null));
    }

    [Fact]
    public void A_double_click_before_any_side_is_chosen_shows_a_short_cue_and_assigns_nothing()
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Current);
        Assert.Equal(4, ElectoralCollege.Picker);
        Assert.All(new[] { "DemocratButton", "RepublicanButton", "ThirdPartyButton" }, b => Assert.Null(h.Get<UiImage>(b).Border));
        h.DoubleClickTile("Ohio");
        Assert.True(h.Object("ChooseSideCue").ActiveSelf);
        Assert.Empty(ElectoralCollege.selectedStatesGrey);
        h.Run(SideInForce.CueSeconds + 0.1);
        Assert.False(h.Object("ChooseSideCue").ActiveSelf);
    }
}
