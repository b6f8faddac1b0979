namespace Electoral.Game.Tests.Ads;

public sealed class ScheduleTests
{
    public enum Action { Interstitial, RewardedVideo, RewardButton, Banner }

    public static TheoryData<Action, int, bool, int, bool> Cases => new()
    {
        // Action, its minutes, run out first, then the next run-out in minutes from now, overlay hidden.
        { Action.Interstitial, 1, true, 15 - 7, true },     // 1 stands for AdTime, still 3 before any reply
        { Action.Interstitial, 12, true, 15 + 2, true },
        { Action.Interstitial, 10, true, 15, true },
        { Action.RewardedVideo, 1, true, 15 - 9, true },    // 1 is one minute here
        { Action.RewardedVideo, 12, true, 15 + 2, true },
        { Action.RewardButton, 10, true, 15, false },       // restarts without showing anything; the overlay stays
        { Action.RewardButton, 14, true, 15 + 4, false },
        { Action.Banner, 0, true, 0, false },               // the no-op operations leave the run-out state alone
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void After_a_run_out_the_action_restarts_the_countdown_shifted_by_its_minutes(Action action, int minutes, bool runOutFirst, int nextRunOut, bool overlayHidden)
    {
        using var w = new AdsWorld();
        w.Saved(firstUse: false, reload: false).Open();
        if (runOutFirst) w.Pass(TimeSpan.FromMinutes(15));
        Assert.True(w.Overlay.ActiveSelf);

        Act(w.Timer, action, minutes);
        w.H.Run(0.35);

        Assert.Equal(overlayHidden, !w.Overlay.ActiveSelf);
        Assert.Equal(3, w.Timer.AdTime);
        if (action == Action.Banner)
        {
            Assert.Equal(AdsWorld.T0, w.Start);
            Assert.Equal("Ad break", w.TimerLabel.Text);
            return;
        }
        // Counting again: the label shows the new time left, and the run-out comes exactly then.
        Assert.Equal(w.Now.AddMinutes(nextRunOut - 15), w.Start);
        Assert.Equal($"00:{nextRunOut:00}:00", w.TimerLabel.Text);
        Assert.False(w.Timer.buttonScript!.Interactable);
        Assert.True(w.Timer.initialized);

        w.Pass(TimeSpan.FromMinutes(nextRunOut) - TimeSpan.FromSeconds(1));
        Assert.Equal("00:00:01", w.TimerLabel.Text);
        w.Pass(TimeSpan.FromSeconds(1));
        Assert.Equal("Ad break", w.TimerLabel.Text);
        Assert.True(w.Overlay.ActiveSelf);
    }

    [Theory]
    [InlineData(Action.RewardedVideo, 1, -9)]
    [InlineData(Action.Interstitial, 1, -7)]
    [InlineData(Action.Interstitial, 12, 2)]
    [InlineData(Action.RewardButton, 10, 0)]
    public void Before_a_run_out_the_start_only_moves_by_the_minutes_less_ten(Action action, int minutes, int moved)
    {
        using var w = new AdsWorld();
        w.Saved(firstUse: false, reload: false).Open();
        w.Pass(TimeSpan.FromMinutes(3));

        Act(w.Timer, action, minutes);

        Assert.Equal(AdsWorld.T0.AddMinutes(moved), w.Start);
    }

    [Fact]
    public void The_first_run_comes_five_minutes_sooner()
    {
        using var w = new AdsWorld();
        w.Open();
        w.Pass(TimeSpan.FromMinutes(10) - TimeSpan.FromSeconds(1));
        Assert.False(w.Overlay.ActiveSelf);
        w.Pass(TimeSpan.FromSeconds(1));
        Assert.True(w.Overlay.ActiveSelf);
        Assert.Contains("minnnnnnnn", w.H.LogLines.Lines);
    }

    private static void Act(TimerButtonScript timer, Action action, int minutes)
    {
        switch (action)
        {
            case Action.Interstitial: timer.ShowInterstitial(minutes); break;
            case Action.RewardedVideo: timer.ShowRewardedVideo(minutes); break;
            case Action.RewardButton: timer.RewardButtonClicked(minutes); break;
            default:
                timer.ShowBanner();
                timer.HideBanner();
                timer.MusicStart();
                timer.MusicStop();
                timer.ShowRewardedMrec(12);
                break;
        }
    }
}
