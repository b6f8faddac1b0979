namespace Electoral.Game.Tests.Tiles;

public sealed class WinCheckTests
{
    private static void Hold(string side, int votes)
    {
        // Puts votes on a side without a tile, keeping the sum rule (test setup only).
        if (side == "Red") ElectoralCollege.totalPoints_Red = votes; else ElectoralCollege.totalPoints_Blue = votes;
    }

    [Fact]
    public void Reaching_the_majority_starts_the_effects_and_stops_them_five_seconds_later()
    {
        using var f = new TileFixture("Map1990");
        Hold("Blue", 230);
        ElectoralCollege.Picker = 1;
        f.DoubleTap("Texas");
        Assert.True(f.BlueFx.IsPlaying && f.RedFx.IsPlaying && f.Fire.IsPlaying);
        f.Run(4.9);
        Assert.True(f.Fire.IsPlaying);
        f.Run(0.2);
        Assert.False(f.BlueFx.IsPlaying || f.RedFx.IsPlaying || f.Fire.IsPlaying);
    }

    [Fact]
    public void Red_win_logs_the_auto_assign_flag()
    {
        using var f = new TileFixture("Map1990");
        Hold("Red", 230);
        ElectoralCollege.Picker = 2;
        f.DoubleTap("Texas");
        Assert.Contains("here i amFalse", f.LogLines.Lines);
        Assert.True(f.RedFx.IsPlaying);
    }

    [Theory]
    // Red at 300: a Blue tap below 270 leaves the effects running.
    [InlineData(300, "Utah", true)]
    // Red at 280 holding Arizona: taking Arizona for Blue drops Red to 269 and stops them.
    [InlineData(280, "Arizona", false)]
    public void ABlueTapStopsTheEffectsOnlyWhenNoSideHoldsTheMajority(int red, string tile, bool running)
    {
        using var f = new TileFixture("Map1990");
        ElectoralCollege.Picker = 2;
        f.DoubleTap("Arizona");
        Hold("Red", red);
        f.BlueFx.Play(); f.RedFx.Play(); f.Fire.Play();
        ElectoralCollege.Picker = 1;
        f.DoubleTap(tile);
        Assert.Equal(running, f.Fire.IsPlaying);
    }

    [Fact]
    public void A_Grey_tap_never_starts_the_effects()
    {
        using var f = new TileFixture("Map1990");
        Hold("Blue", 300);
        ElectoralCollege.totalPoints_Grey = 100;
        ElectoralCollege.Picker = 3;
        f.DoubleTap("Texas");
        Assert.False(f.Fire.IsPlaying);
    }
}
