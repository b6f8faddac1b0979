namespace Electoral.Game.Tests.Ads;

/// <summary>The ad timer's own shifts of its countdown are kept, however far ahead they move it.</summary>
public sealed class FarShiftTests
{
    [Theory]
    [InlineData(6010, "100:15:00")]
    [InlineData(3000, "50:05:00")]
    public void A_rewarded_video_while_counting_moves_the_run_out_and_a_reload_keeps_it(int minutes, string remaining)
    {
        using var w = new AdsWorld();
        w.Saved(firstUse: false, reload: false).Open();
        w.H.Run(0.5);
        Assert.Equal("00:15:00", w.TimerLabel.Text);

        w.Timer.ShowRewardedVideo(minutes);
        w.H.Run(0.35);
        Assert.Equal(remaining, w.TimerLabel.Text);

        w.H.ClickUi("ReloadButton");
        w.H.Run(0.5);
        Assert.Equal(remaining, w.TimerLabel.Text);
        Assert.DoesNotContain(w.H.LogLines.Errors, l => l.Contains("RewardButton", StringComparison.Ordinal));
    }
}
