using Electoral.Engine;

namespace Electoral.Game.Tests.Register;

public sealed class RegisterTests : IDisposable
{
    private readonly CaptureSink log = new();

    public RegisterTests()
    {
        ElectoralCollege.ResetToFirstUse();
        ElectoralCollege.Log = new Logger(log);
    }

    public void Dispose() => ElectoralCollege.Log = new Logger();

    [Fact]
    public void First_use_values_and_table()
    {
        Assert.Equal(4, ElectoralCollege.Picker);
        Assert.Equal("0", ElectoralCollege.GetRedScore());
        Assert.Equal("0", ElectoralCollege.GetBlueScore());
        Assert.Equal("538", ElectoralCollege.GetGreyScore());
        Assert.False(ElectoralCollege.AutoAssign);
        Assert.Empty(ElectoralCollege.selectedStatesRed);
        Assert.Equal(56, RegionTable.Votes.Count);
        Assert.Equal(538, RegionTable.Votes.Sum(v => v.Votes));
        Assert.Equal(RegionTable.Votes.Select(v => v.Key).OrderBy(k => k, StringComparer.Ordinal),
            RegionTable.ResolutionOrder.OrderBy(k => k, StringComparer.Ordinal));
    }

    [Fact]
    public void Selecting_twice_counts_once_and_logs_once()
    {
        Assert.Equal("54", ElectoralCollege.SelectStateRed("California"));
        Assert.Equal("484", ElectoralCollege.GetGreyScore());
        Assert.Equal("54", ElectoralCollege.SelectStateRed("California"));
        Assert.Equal(new[] { "Selected Red California. Total Points: 54" }, log.Lines);
    }

    [Fact]
    public void All_keys_for_Blue_take_Grey_to_zero()
    {
        foreach (var (key, _) in RegionTable.Votes) ElectoralCollege.SelectStateBlue(key);
        Assert.Equal("538", ElectoralCollege.GetBlueScore());
        Assert.Equal("0", ElectoralCollege.GetGreyScore());
    }

    [Fact]
    public void Grey_floor_at_zero_then_deselect_gives_votes_back()
    {
        ElectoralCollege.totalPoints_Grey = 10;
        ElectoralCollege.SelectStateBlue("Texas");
        Assert.Equal("0", ElectoralCollege.GetGreyScore());
        ElectoralCollege.DeselectStateBlue("Texas");
        Assert.Equal("40", ElectoralCollege.GetGreyScore());
        Assert.Equal("0", ElectoralCollege.GetBlueScore());
    }

    [Theory]
    [InlineData(538, "Utah", "538", false)]
    [InlineData(500, "Texas", "540", true)]
    [InlineData(537, "Texas", "577", true)]
    public void GreySelectionStopsAt538(int grey, string key, string expected, bool added)
    {
        ElectoralCollege.totalPoints_Grey = grey;
        Assert.Equal(expected, ElectoralCollege.SelectStateGrey(key));
        Assert.Equal(added, ElectoralCollege.selectedStatesGrey.Contains(key));
    }

    [Fact]
    public void Grey_deselection_at_zero_keeps_the_key_and_writes_nothing()
    {
        ElectoralCollege.totalPoints_Grey = 0;
        ElectoralCollege.SelectStateGrey("Utah");
        log.Clear();
        ElectoralCollege.totalPoints_Grey = 0;
        Assert.Equal("0", ElectoralCollege.DeselectStateGrey("Utah"));
        Assert.Contains("Utah", ElectoralCollege.selectedStatesGrey);
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("Puerto_Rico")]
    [InlineData("texas")]
    [InlineData("TEXAS")]
    [InlineData("")]
    [InlineData("New York")]
    public void KeysOutsideTheTableChangeNothing(string key)
    {
        Assert.Equal("0", ElectoralCollege.SelectStateRed(key));
        Assert.Equal("0", ElectoralCollege.DeselectStateRed(key));
        Assert.Equal("538", ElectoralCollege.SelectStateGrey(key));
        Assert.Equal("538", ElectoralCollege.DeselectStateGrey(key));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Districts_and_at_large_keys_are_independent_and_sets_may_overlap()
    {
        Assert.Equal("1", ElectoralCollege.SelectStateRed("Neb2"));
        Assert.Equal("3", ElectoralCollege.SelectStateRed("Nebraska"));
        Assert.Equal("3", ElectoralCollege.DeselectStateRed("Ohio"));
        ElectoralCollege.SelectStateBlue("Neb2");
        Assert.Contains("Neb2", ElectoralCollege.selectedStatesRed);
        Assert.Contains("Neb2", ElectoralCollege.selectedStatesBlue);
        Assert.Equal("1", ElectoralCollege.GetBlueScore());
    }

    [Theory]
    [InlineData("Texas", "Texas")]
    [InlineData("Texas (1)", "Texas")]
    [InlineData("West_Virginia", "West_Virginia")]
    [InlineData("Virginia", "Virginia")]
    [InlineData("Neb2", "Neb2")]
    [InlineData("Nebraska", "Nebraska")]
    [InlineData("Neb2 Nebraska", "Nebraska")]
    [InlineData("texas", null)]
    [InlineData("New York", null)]
    [InlineData("Background", null)]
    public void NamesResolveToTheFirstContainedKey(string name, string? key) => Assert.Equal(key, RegionTable.Resolve(name));
}
