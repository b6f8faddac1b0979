using Electoral.Engine;

namespace Electoral.Game.Tests.Register;

/// <summary>The votes the register counts with: today's by default, a census's while a history map counts with it.</summary>
public sealed class RegisterVotesTests : IDisposable
{
    private readonly CaptureSink log = new();

    public RegisterVotesTests()
    {
        ElectoralCollege.ResetToFirstUse();
        ElectoralCollege.Log = new Logger(log);
    }

    public void Dispose()
    {
        ElectoralCollege.ResetToFirstUse();
        ElectoralCollege.Log = new Logger();
    }

    [Fact]
    public void With_a_censuss_votes_the_operations_keep_their_rules_and_lines_and_only_the_votes_differ()
    {
        ElectoralCollege.CountWith(CensusVotes.OfCensus(1960));

        Assert.Equal("25", ElectoralCollege.SelectStateRed("Texas"));
        Assert.Equal("513", ElectoralCollege.GetGreyScore());
        Assert.Equal("43", ElectoralCollege.SelectStateBlue("New_York"));
        Assert.Equal("43", ElectoralCollege.SelectStateBlue("New_York"));
        Assert.Equal("0", ElectoralCollege.DeselectStateBlue("New_York"));
        Assert.Equal("25", ElectoralCollege.SelectStateRed("texas"));
        Assert.Equal(new[]
        {
            "Selected Red Texas. Total Points: 25",
            "Selected Blue New_York. Total Points: 43",
            "Deselected Blue New_York. Total Points: 0",
        }, log.Lines);
        Assert.Equal(25, ElectoralCollege.VotesOf("Texas"));
        Assert.Null(ElectoralCollege.VotesOf("Puerto_Rico"));
    }

    [Fact]
    public void The_votes_change_only_while_the_register_is_empty_and_only_to_a_table_of_every_region()
    {
        ElectoralCollege.SelectStateGrey("Utah");
        ElectoralCollege.totalPoints_Grey = 100;
        ElectoralCollege.SelectStateGrey("Utah");
        Assert.Throws<InvalidOperationException>(() => ElectoralCollege.CountWith(CensusVotes.OfCensus(1990)));
        Assert.Same(RegionTable.Today, ElectoralCollege.CountedVotes);

        RegisterReset.ZeroTotalsAndEmptySets();
        var missingOne = CensusVotes.OfCensus(1990).Where(p => p.Key != "DC").ToDictionary(p => p.Key, p => p.Value);
        Assert.Throws<ArgumentException>(() => ElectoralCollege.CountWith(missingOne));
        Assert.Same(RegionTable.Today, ElectoralCollege.CountedVotes);

        ElectoralCollege.CountWith(CensusVotes.OfCensus(1990));
        Assert.Equal(32, ElectoralCollege.VotesOf("Texas"));
        ElectoralCollege.ResetToFirstUse();
        Assert.Equal(40, ElectoralCollege.VotesOf("Texas"));
    }
}
