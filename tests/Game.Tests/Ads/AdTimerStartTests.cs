using Electoral.Packages;

namespace Electoral.Game.Tests.Ads;

public sealed class AdTimerStartTests
{
    public enum Before { NoFile, AfterReset, Ordinary, Damaged }

    public static TheoryData<Before, bool, string?, bool, int> Starts => new()
    {
        // What the last run left, whether the countdown ran out meanwhile, the branch's log line, overlay shown, start minutes from now.
        { Before.NoFile, false, null, false, -5 },
        { Before.Damaged, false, null, false, -5 },
        { Before.AfterReset, false, "releaoded", false, 0 },
        { Before.AfterReset, true, "releaoded", false, -20 },
        { Before.Ordinary, false, "current:False", false, 0 },
        { Before.Ordinary, true, "current:False", true, -20 },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void The_start_takes_the_first_run_reload_or_ordinary_branch(Before before, bool ranOut, string? line, bool overlayShown, int startMinutes)
    {
        using var w = new AdsWorld();
        switch (before)
        {
            case Before.AfterReset: w.Saved(firstUse: false, reload: true); break;
            case Before.Ordinary: w.Saved(firstUse: false, reload: false); break;
            case Before.Damaged: File.WriteAllText(GameValues.PathIn(w.DataDirectory), "{\"FirstUse\":"); break;
        }
        if (ranOut) w.CountdownStarted(TimeSpan.FromMinutes(20));

        w.Open();

        var lines = w.H.LogLines.Lines;
        Assert.Equal(line is null ? 0 : 1, lines.Count(l => l is "releaoded" or "current:False"));
        if (line is not null) Assert.Contains(line, lines);
        Assert.Equal(overlayShown, w.Overlay.ActiveSelf);
        Assert.Equal(AdsWorld.T0.AddMinutes(startMinutes), w.Start);
        Assert.Equal(ranOut, lines.Contains("minnnnnnnn"));
        w.H.Run(0.35);
        Assert.Equal(ranOut ? "Ad break" : $"00:{15 + startMinutes:00}:00", w.TimerLabel.Text);

        // Every start leaves the file at FirstUse false and Reload false.
        Assert.Equal((false, false), (w.File.FirstUse, w.File.Reload));
        Assert.StartsWith("\nLoad Started (File): " + GameValues.PathIn(w.DataDirectory) + "\nData Was Loaded\nresult: ", TimerButtonScript.logText);
        Assert.EndsWith("\nSave Started\nData Was Saved\nresult: Success, message: ", TimerButtonScript.logText);
    }

    [Fact]
    public void The_start_initialises_the_services_and_loads_an_advert()
    {
        using var w = new AdsWorld();
        w.Saved(firstUse: false, reload: false).Open();
        Assert.True(w.H.Runtime.Service<AdService>().Initialized);
        Assert.Contains("Load Success", w.H.LogLines.Lines);
        Assert.Contains("Loading the interstitial ad.", w.H.LogLines.Lines);

        w.H.Run(0.5);
        Assert.Contains(w.H.LogLines.Lines, l => l.StartsWith("Interstitial ad loaded with response : house creative ", StringComparison.Ordinal));
        Assert.NotNull(w.Timer._interstitialAd);
        Assert.False(w.H.Object("RatePrompt").ActiveSelf);
    }

    [Fact]
    public void The_label_shows_the_time_left_and_refreshes_at_most_every_three_tenths_of_a_second()
    {
        using var w = new AdsWorld();
        w.Saved(firstUse: false, reload: false).Open();
        Assert.Equal("00:15:00", w.TimerLabel.Text);
        Assert.False(w.Timer.buttonScript!.Interactable);

        w.Now += TimeSpan.FromSeconds(2);
        w.H.Step(15);
        Assert.Equal("00:15:00", w.TimerLabel.Text);
        w.H.Step(5);
        Assert.Equal("00:14:58", w.TimerLabel.Text);

        w.Pass(TimeSpan.FromMinutes(14) + TimeSpan.FromSeconds(58));
        Assert.Equal("Ad break", w.TimerLabel.Text);
        Assert.True(w.Timer.buttonScript.Interactable);
        Assert.True(w.Overlay.ActiveSelf);
        Assert.False(w.Timer.initialized);
    }

    [Fact]
    public void A_language_switch_refreshes_the_complete_text()
    {
        using var w = new AdsWorld();
        w.Saved(firstUse: false, reload: false).CountdownStarted(TimeSpan.FromMinutes(16)).Open();
        try
        {
            w.H.Runtime.Service<Localisation>().SetLanguage("es");
            Assert.Equal("Anuncio", w.TimerLabel.Text);
            Assert.Equal("Anuncio", w.Timer.completeText);
            w.H.Runtime.Service<Localisation>().SetLanguage("fr");
            Assert.Equal("Pub", w.TimerLabel.Text);
            Assert.Equal("Effacer", w.H.Object("ResetButton").FindChild("Text")!.GetRequired<Electoral.Engine.UiLabel>().Text);
        }
        finally
        {
            w.H.Runtime.Service<Localisation>().SetLanguage("en");
        }
        Assert.Equal("Ad break", w.TimerLabel.Text);
    }
}
