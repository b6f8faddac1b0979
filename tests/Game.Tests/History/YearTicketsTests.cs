namespace Electoral.Game.Tests.History;

public class YearTicketsTests
{
    [Theory]
    [InlineData(2024, "Harris (D) vs Trump (R)", "Trump", false)]
    [InlineData(2020, "Biden (D) vs Trump (R)", "Biden", true)]
    [InlineData(2000, "Gore (D) vs Bush (R)", "Bush", false)]
    [InlineData(1988, "Dukakis (D) vs Bush (R)", "Bush", false)]
    [InlineData(1980, "Carter (D) vs Reagan (R)", "Reagan", false)]
    [InlineData(1976, "Carter (D) vs Ford (R)", "Carter", true)]
    [InlineData(1972, "McGovern (D) vs Nixon (R)", "Nixon", false)]
    [InlineData(1968, "Humphrey (D) vs Nixon (R) vs Wallace (AIP)", "Nixon", false)]
    [InlineData(1964, "Johnson (D) vs Goldwater (R)", "Johnson", true)]
    public void Each_year_names_its_tickets_and_the_winner_of_the_record(int year, string tickets, string winner, bool democrat)
    {
        Assert.Equal(tickets, YearContent.Tickets(year));
        Assert.Equal((winner, democrat), YearContent.Winner(year));
    }
}
