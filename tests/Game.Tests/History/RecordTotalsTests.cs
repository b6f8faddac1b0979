namespace Electoral.Game.Tests.History;

public class RecordTotalsTests
{
    // Pledged electors of the record, Democrat - Republican (- third party), each year counted with its own census.
    public static TheoryData<int, int, int, int> Record => new()
    {
        { 2024, 226, 312, 0 }, { 2020, 306, 232, 0 }, { 2016, 232, 306, 0 }, { 2012, 332, 206, 0 },
        { 2008, 365, 173, 0 }, { 2004, 252, 286, 0 }, { 2000, 267, 271, 0 }, { 1996, 379, 159, 0 },
        { 1992, 370, 168, 0 }, { 1988, 112, 426, 0 }, { 1984, 13, 525, 0 }, { 1980, 49, 489, 0 },
        { 1976, 297, 241, 0 }, { 1972, 17, 521, 0 }, { 1968, 191, 302, 45 }, { 1964, 486, 52, 0 },
    };

    [Theory]
    [MemberData(nameof(Record))]
    public void Each_year_counted_with_its_own_census_gives_the_pledged_electors_of_the_record(int year, int democrat, int republican, int third)
    {
        var row = PresetTable.Find(year)!;

        Assert.Equal((democrat, republican, third),
            (CensusVotes.Sum(row.Blue, year), CensusVotes.Sum(row.Red, year), CensusVotes.Sum(row.Grey, year)));
        Assert.Equal(56, row.Red.Count + row.Blue.Count + row.Grey.Count);
    }

    // The described view: the ten map years counted with today's votes, as their maps end today.
    [Theory]
    [InlineData("2020", 235, 303)]
    [InlineData("2016", 307, 231)]
    [InlineData("2012", 209, 329)]
    [InlineData("2008", 181, 357)]
    [InlineData("2004", 296, 242)]
    [InlineData("2000", 289, 249)]
    [InlineData("1996", 174, 364)]
    [InlineData("1992", 185, 353)]
    [InlineData("1988", 438, 100)]
    [InlineData("1984", 525, 13)]
    public void With_todays_votes_the_described_years_keep_their_totals(string year, int red, int blue)
    {
        var row = PresetTable.Rows.Single(r => r.Year == year);
        int Today(IEnumerable<string> keys) => keys.Sum(k => ElectoralCollege.VotesOf(k)!.Value);

        Assert.Equal((red, blue), (Today(row.Red), Today(row.Blue)));
    }

    [Theory]
    [InlineData("Map2024")]
    [InlineData("Map1980")]
    [InlineData("Map1976")]
    [InlineData("Map1972")]
    [InlineData("Map1968")]
    [InlineData("Map1964")]
    public void No_row_the_presets_examine_matches_the_prediction_map_or_a_year_without_a_map(string sceneName)
    {
        Assert.DoesNotContain(PresetTable.Rows, row => sceneName.Contains(row.Year, StringComparison.Ordinal));
        Assert.Contains(PresetTable.AllRows, row => sceneName.Contains(row.Year, StringComparison.Ordinal));
    }

    [Fact]
    public void Only_1968_has_third_party_regions_and_they_are_Wallaces_five_states()
    {
        Assert.Equal(new[] { "Alabama", "Arkansas", "Georgia", "Louisiana", "Mississippi" }, PresetTable.Find(1968)!.Grey.Order(StringComparer.Ordinal));
        Assert.All(PresetTable.AllRows.Where(r => r.Year != "1968"), r => Assert.Empty(r.Grey));
    }

    [Theory]
    [InlineData("Maine", new[] { "Man1", "Man2" }, 1972)]
    [InlineData("Nebraska", new[] { "Neb1", "Neb2", "Neb3" }, 1992)]
    public void Before_a_state_first_split_its_votes_its_districts_follow_the_state(string state, string[] districts, int firstSplit)
    {
        foreach (var row in PresetTable.AllRows.Where(r => int.Parse(r.Year, System.Globalization.CultureInfo.InvariantCulture) < firstSplit))
            foreach (var district in districts)
                Assert.Equal(SideOf(row, state), SideOf(row, district));
    }

    private static char SideOf(PresetRow row, string key) =>
        row.Red.Contains(key) ? 'R' : row.Blue.Contains(key) ? 'B' : row.Grey.Contains(key) ? 'G' : '-';
}
