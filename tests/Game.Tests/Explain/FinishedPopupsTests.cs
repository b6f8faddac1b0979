using Electoral.Engine;

namespace Electoral.Game.Tests.Explain;

public sealed class FinishedPopupsTests
{
    [Fact]
    public void A_privacy_page_that_cannot_be_opened_shows_its_address_in_the_window()
    {
        using var h = new SceneHarness();
        h.Platform.BrowserStarts = false;
        h.Load(SceneNames.Year(2008));
        h.ClickUi("PrivacyButton");
        var notice = h.Scene.FindFirst<Notice>()!;
        Assert.True(notice.Showing);
        Assert.EndsWith(AppEndpoints.PrivacyPolicyUrl(h.Runtime.Endpoints), notice.Text);
    }

    [Fact]
    public void The_advert_card_shows_a_real_map_and_the_countdown_has_a_caption()
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Current);
        var art = h.Scene.FindAll<UiMiniMap>().Single(m => m.Object.Name == "InterstitialArt");
        Assert.Equal(56, art.Shapes.Count);
        Assert.Contains(art.Shapes, s => s.Color == Theme.BlueColor);
        Assert.Contains(art.Shapes, s => s.Color == Theme.RedColor);
        Assert.Equal("Next ad break", h.Get<UiLabel>("TimerCaption").Text);
    }
}
