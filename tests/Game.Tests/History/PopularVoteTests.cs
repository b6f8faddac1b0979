namespace Electoral.Game.Tests.History;

public class PopularVoteTests
{
    [Theory]
    [InlineData(1992, "Popular vote: Clinton 43.0% · Bush 37.4% · Perot 18.9%")]
    [InlineData(1968, "Popular vote: Nixon 43.4% · Humphrey 42.7% · Wallace 13.5%")]
    [InlineData(1980, "Popular vote: Reagan 50.7% · Carter 41.0% · Anderson 6.6%")]
    [InlineData(2000, "Popular vote: Gore 48.4% · Bush 47.9%")]
    [InlineData(2024, "Popular vote: Trump 49.8% · Harris 48.3%")]
    [InlineData(1960, null)]
    public void The_popular_vote_line_lists_the_leading_candidates_largest_first(int year, string? line)
    {
        Assert.Equal(line, PopularVote.Line(year));
    }

    [Fact]
    public void Every_year_with_a_result_has_a_popular_vote_that_adds_up_to_at_most_the_whole()
    {
        Assert.Equal(PresetTable.AllRows.Select(r => int.Parse(r.Year, System.Globalization.CultureInfo.InvariantCulture)), PopularVote.Years);
        Assert.All(PopularVote.Years, y => Assert.InRange(PopularVote.Of(y).Sum(s => s.Percent), 90m, 100m));
    }
}
