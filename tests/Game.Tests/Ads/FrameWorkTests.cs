namespace Electoral.Game.Tests.Ads;

public sealed class FrameWorkTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_timers_frames_allocate_nothing_while_counting_or_run_out(bool runOut)
    {
        using var w = new AdsWorld();
        w.Saved(firstUse: false, reload: false).Open();
        if (runOut) w.Pass(TimeSpan.FromMinutes(15));
        w.H.Run(0.5);
        Assert.NotNull(w.Timer._interstitialAd);
        Assert.Equal(!runOut, w.Timer.initialized);

        var timer = w.Timer;
        for (int i = 0; i < 60; i++) timer.RunFrame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // About 55 label refreshes and 1000 readiness polls.
        for (int i = 0; i < 1000; i++) timer.RunFrame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
