using Electoral.Engine;
using Electoral.Packages;

namespace Electoral.Game.Tests.History;

public class ScoreBarTests
{
    public static TheoryData<string, int, float, bool> Cases()
    {
        var data = new TheoryData<string, int, float, bool>();
        foreach (var side in new[] { "Blue", "Red" })
        {
            data.Add(side, 0, 0f, false);
            data.Add(side, 2, 0f, false);
            data.Add(side, 3, 0.01f, false);
            data.Add(side, 27, 0.10f, false);
            data.Add(side, 135, 0.50f, false);
            data.Add(side, 269, 0.99f, false);
            data.Add(side, 270, 1f, true);
            data.Add(side, 538, 1f, true);
        }
        return data;
    }

    /// <summary>The other side is given what is left of 538 and Grey a full 538, which the bar must not show.</summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bar_fills_in_whole_percent_of_270_and_shows_its_badge_from_270_on(string side, int total, float fill, bool badge)
    {
        using var world = new HistoryWorld();
        world.Open("Bars", MiniMap.With(Array.Empty<string>(), scoreHolder: false, bars: true));
        SetTotals(side == "Blue" ? (538 - total, total) : (total, 538 - total), grey: 538);
        world.Step(3);

        var bar = world.Object(side + "Bar");
        Assert.Equal(fill, bar.GetRequired<SlicedFillImage>().FillAmount, 1e-6f);
        Assert.Equal(fill, bar.GetRequired<UiImage>().DrawnFraction, 1e-6f);
        Assert.Equal(badge, world.Object(side + "Winner").ActiveSelf);
        Assert.Equal(badge ? 3 : 0, bar.GetRequired<FeedbackPlayer>().PlayCount);
    }

    [Fact]
    public void The_badge_goes_on_the_frame_after_a_total_drops_below_270()
    {
        using var world = new HistoryWorld();
        world.Open("Bars", MiniMap.With(Array.Empty<string>(), scoreHolder: false, bars: true));
        SetTotals((0, 270), grey: 0);
        world.Step();
        var feedback = world.Object("BlueBar").GetRequired<FeedbackPlayer>();
        Assert.True(world.Object("BlueWinner").ActiveSelf);
        int plays = feedback.PlayCount;

        SetTotals((0, 269), grey: 0);
        world.Step(2);
        Assert.False(world.Object("BlueWinner").ActiveSelf);
        Assert.Equal(0.99f, world.Object("BlueBar").GetRequired<SlicedFillImage>().FillAmount, 1e-6f);
        Assert.Equal(plays, feedback.PlayCount);
    }

    [Fact]
    public void The_single_precision_percent_is_the_integer_percent_for_every_possible_total()
    {
        for (int total = 0; total <= 538; total++)
            Assert.Equal(total * 100 / 270, ScoreBar.Percent(total));
    }

    private static void SetTotals((int Red, int Blue) totals, int grey)
    {
        ElectoralCollege.totalPoints_Red = totals.Red;
        ElectoralCollege.totalPoints_Blue = totals.Blue;
        ElectoralCollege.totalPoints_Grey = grey;
    }
}
