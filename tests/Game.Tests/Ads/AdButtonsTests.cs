using Electoral.Engine;
using Electoral.Packages;

namespace Electoral.Game.Tests.Ads;

public sealed class AdButtonsTests
{
    [Fact]
    public void The_advert_buttons_follow_the_loaded_interstitial_and_the_card_closes_after_its_countdown()
    {
        using var w = new AdsWorld();
        w.Saved(firstUse: false, reload: false).Open();
        var inter = w.H.Get<UiButton>("InterstitialButton");
        var reward = w.H.Get<UiButton>("RewardedButton");
        Assert.False(inter.Interactable || reward.Interactable);

        w.H.Run(0.5);
        Assert.True(inter.Interactable && reward.Interactable);

        // The overlay appears at the run-out; a press on its button shows the advert on the full-screen card.
        w.Pass(TimeSpan.FromMinutes(15));
        w.H.Run(0.5);
        Assert.True(w.Overlay.ActiveSelf);
        w.H.ClickUi("InterstitialButton");
        Assert.False(w.Overlay.ActiveSelf);
        Assert.Contains("Showing interstitial ad.", w.H.LogLines.Lines);
        var card = w.H.Object("HouseInterstitial");
        Assert.True(card.ActiveSelf);
        Assert.False(w.H.Object("CrossPromo").ActiveSelf);
        w.H.Step();
        Assert.False(inter.Interactable || reward.Interactable);

        var close = w.H.Object("InterstitialClose");
        Assert.False(close.ActiveSelf);
        w.H.Run(5.1);
        Assert.True(close.ActiveSelf);
        w.H.ClickUi("InterstitialClose");
        Assert.False(card.ActiveSelf);
    }

    [Fact]
    public void Offline_the_buttons_stay_disabled_and_the_cross_promotion_shows_instead_while_the_countdown_still_moves()
    {
        {
            using var w = new AdsWorld();
            w.H.Runtime.Service<AdService>().Offline = true;
            w.Saved(firstUse: false, reload: false).Open();
            w.Pass(TimeSpan.FromMinutes(15));
            w.H.Run(0.5);

            Assert.Contains(w.H.LogLines.Errors, l => l.StartsWith("interstitial ad failed to load an ad with error : ", StringComparison.Ordinal));
            Assert.Null(w.Timer._interstitialAd);
            Assert.False(w.H.Get<UiButton>("InterstitialButton").Interactable);
            Assert.False(w.H.Get<UiButton>("RewardedButton").Interactable);

            // "Later" is always there, so the overlay can be left without an advert; "More maps" opens the panel.
            Assert.True(w.H.Get<UiButton>("LaterButton").Interactable);
            w.H.ClickUi("OverlayMoreMaps");
            Assert.True(w.H.Object("CrossPromo").ActiveSelf);
            w.H.ClickUi("CrossPromoClose");
            Assert.False(w.H.Object("CrossPromo").ActiveSelf);
            Assert.True(w.Overlay.ActiveSelf);
            w.Timer.ShowInterstitial(1);
            Assert.False(w.Overlay.ActiveSelf);
            Assert.True(w.H.Object("CrossPromo").ActiveSelf);
            Assert.False(w.H.Object("HouseInterstitial").ActiveSelf);
            Assert.Equal(w.Now.AddMinutes(-7), w.Start);

            // The panel's years open their maps.
            w.H.ClickUi("Promo1992");
            w.H.Step();
            Assert.Equal("Map1992", w.H.Runtime.Scenes.ActiveName);
        }
    }

    [Fact]
    public void Later_restarts_the_countdown_for_a_full_interval_and_closes_the_overlay()
    {
        using var w = new AdsWorld();
        w.Saved(firstUse: false, reload: false).Open();
        w.Pass(TimeSpan.FromMinutes(16));
        Assert.True(w.Overlay.ActiveSelf);

        w.H.ClickUi("LaterButton");

        Assert.False(w.Overlay.ActiveSelf);
        Assert.Equal(w.Now, w.Start);
    }
}

public sealed class RatePromptSceneTests
{
    [Theory]
    [InlineData("RateButton", "Popup Closed-> Result: Rated, Message: Thank you for rating Electoral Map -> Resume Game")]
    [InlineData("RateLaterButton", "Popup Closed-> Result: Later, Message: The prompt will come back in a day -> Resume Game")]
    [InlineData("RateNeverButton", "Popup Closed-> Result: Never, Message: The prompt will not come back -> Resume Game")]
    public void On_the_third_start_a_day_after_the_first_the_prompt_shows_and_its_answer_is_logged(string button, string line)
    {
        using var w = new AdsWorld();
        var prefs = w.H.Runtime.Service<PreferenceStore>();
        prefs.Set("RatePrompt.Starts", "2");
        prefs.Set("RatePrompt.FirstStart", w.Now.AddDays(-2).ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        w.Saved(firstUse: false, reload: false).Open();

        Assert.True(w.H.Object("RatePrompt").ActiveSelf);
        w.H.ClickUi(button);

        Assert.False(w.H.Object("RatePrompt").ActiveSelf);
        Assert.Equal(line, w.H.LogLines.Lines.Single(l => l.StartsWith("Popup Closed", StringComparison.Ordinal)));
    }
}
