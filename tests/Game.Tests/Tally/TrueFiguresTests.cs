using Electoral.Engine;

namespace Electoral.Game.Tests.Tally;

public sealed class TrueFiguresTests
{
    /// <summary>Steps of side and key on the current map: D, R or T then the key.</summary>
    public static TheoryData<string, int, int, int, int> Sequences => new()
    {
        { "R Texas, D Texas", 40, 0, 0, 498 },
        { "T Texas", 0, 0, 40, 498 },
        { "T Texas, R Texas", 0, 40, 0, 498 },
        { "T Utah, T Ohio, D California", 54, 0, 23, 461 },
        { "R Neb1, R Nebraska, D Neb2", 1, 3, 0, 534 },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void The_figures_are_sums_of_the_sets_with_the_map_s_votes(string steps, int d, int r, int t, int u)
    {
        using var h = Play(steps);
        Assert.Equal(new TrueFigures.Figures(d, r, t, u), TrueFigures.Now());
    }

    [Fact]
    public void After_Texas_goes_red_then_blue_third_party_holds_nothing_while_the_grey_counter_reads_40()
    {
        using var h = Play("R Texas, D Texas");
        Assert.Equal(0, TrueFigures.Now().ThirdParty);
        Assert.Equal("40", h.Get<UiLabel>("Facts").Text);
    }

    private static SceneHarness Play(string steps)
    {
        var h = new SceneHarness();
        h.Load(SceneNames.Current);
        h.Step(2);
        foreach (var step in steps.Split(", "))
        {
            var (side, key) = (step[0], step[2..]);
            h.ClickUi(side switch { 'D' => "DemocratButton", 'R' => "RepublicanButton", _ => "ThirdPartyButton" });
            if (side == 'D' && ElectoralCollege.Picker != 1) h.ClickUi("DemocratButton");
            if (side == 'R' && ElectoralCollege.Picker != 2) h.ClickUi("RepublicanButton");
            h.DoubleClickTile(key);
            h.Step(130);
        }
        return h;
    }
}
