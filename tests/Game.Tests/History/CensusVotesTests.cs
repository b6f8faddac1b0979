namespace Electoral.Game.Tests.History;

public class CensusVotesTests
{
    [Theory]
    [InlineData(1964, 1960)]
    [InlineData(1968, 1960)]
    [InlineData(1972, 1970)]
    [InlineData(1980, 1970)]
    [InlineData(1984, 1980)]
    [InlineData(1988, 1980)]
    [InlineData(1992, 1990)]
    [InlineData(2000, 1990)]
    [InlineData(2004, 2000)]
    [InlineData(2008, 2000)]
    [InlineData(2012, 2010)]
    [InlineData(2020, 2010)]
    [InlineData(2024, 2020)]
    [InlineData(2028, 2020)]
    public void An_election_counts_with_the_census_before_its_decade_turned(int election, int census)
    {
        Assert.Equal(census, CensusVotes.CensusOf(election));
    }

    [Fact]
    public void Elections_before_the_table_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => CensusVotes.CensusOf(1960));
        Assert.Throws<ArgumentOutOfRangeException>(() => CensusVotes.OfCensus(1950));
    }

    // Votes from the apportionment record, picked where states gained or lost seats.
    [Theory]
    [InlineData(1960, "New_York", 43)]
    [InlineData(1970, "New_York", 41)]
    [InlineData(1980, "New_York", 36)]
    [InlineData(1990, "California", 54)]
    [InlineData(2000, "California", 55)]
    [InlineData(2010, "Florida", 29)]
    [InlineData(2020, "Texas", 40)]
    [InlineData(1960, "North_Dakota", 4)]
    [InlineData(1970, "North_Dakota", 3)]
    [InlineData(1970, "Tennessee", 10)]
    [InlineData(1980, "Tennessee", 11)]
    [InlineData(1990, "Montana", 3)]
    [InlineData(2020, "Montana", 4)]
    [InlineData(1960, "Pennsylvania", 29)]
    [InlineData(2000, "Mississippi", 6)]
    [InlineData(2010, "South_Carolina", 9)]
    public void A_census_gives_a_state_its_apportioned_votes(int census, string key, int votes)
    {
        Assert.Equal(votes, CensusVotes.OfCensus(census)[key]);
    }

    [Theory]
    [InlineData(1960)]
    [InlineData(1970)]
    [InlineData(1980)]
    [InlineData(1990)]
    [InlineData(2000)]
    [InlineData(2010)]
    [InlineData(2020)]
    public void Every_census_holds_each_register_key_once_538_in_all_with_the_district_states_split(int census)
    {
        var votes = CensusVotes.OfCensus(census);

        Assert.Equal(RegionTable.Votes.Select(r => r.Key).Order(StringComparer.Ordinal), votes.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(538, votes.Values.Sum());
        Assert.Equal((2, 1, 1), (votes["Maine"], votes["Man1"], votes["Man2"]));
        Assert.Equal((2, 1, 1, 1), (votes["Nebraska"], votes["Neb1"], votes["Neb2"], votes["Neb3"]));
        Assert.Equal(3, votes["DC"]);
    }

    [Fact]
    public void The_2020_census_is_the_registers_votes_of_today()
    {
        var votes = CensusVotes.For(2024);
        Assert.All(RegionTable.Votes, r => Assert.Equal(r.Votes, votes[r.Key]));
    }
}
