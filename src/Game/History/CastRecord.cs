namespace Electoral.Game;

/// <summary>
/// Where the electors of a year from 1964 voted other than pledged (faithless electors), and the record's totals as
/// they were cast. The maps count these electors as pledged; the year's view says so in one line.
/// </summary>
public static class CastRecord
{
    /// <summary>Electors of a region who were pledged to one side and voted otherwise (or cast no vote for president).</summary>
    public sealed record Departure(string Region, RegionSide Pledged, int Electors);

    /// <summary>One of the record's totals as cast: a candidate's surname, or an other-word ("others", "blank") by its word id.</summary>
    public sealed record Total(string Name, int Votes, bool IsWord = false);

    /// <summary>A year's departures, the word that says what happened, and the totals as cast, winner first.</summary>
    public sealed record YearRecord(int Year, IReadOnlyList<Departure> Departures, IReadOnlyList<Total> Totals)
    {
        public string WordId => "record_" + Year.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static readonly Dictionary<int, YearRecord> Years = new[]
    {
        new YearRecord(1968, [new("North_Carolina", RegionSide.Republican, 1)],
            [new("Nixon", 301), new("Humphrey", 191), new("Wallace", 46)]),
        new YearRecord(1972, [new("Virginia", RegionSide.Republican, 1)],
            [new("Nixon", 520), new("McGovern", 17), new("Hospers", 1)]),
        new YearRecord(1976, [new("Washington", RegionSide.Republican, 1)],
            [new("Carter", 297), new("Ford", 240), new("Reagan", 1)]),
        new YearRecord(1988, [new("West_Virginia", RegionSide.Democrat, 1)],
            [new("Bush", 426), new("Dukakis", 111), new("Bentsen", 1)]),
        new YearRecord(2000, [new("DC", RegionSide.Democrat, 1)],
            [new("Bush", 271), new("Gore", 266), new("record_blank", 1, IsWord: true)]),
        new YearRecord(2004, [new("Minnesota", RegionSide.Democrat, 1)],
            [new("Bush", 286), new("Kerry", 251), new("Edwards", 1)]),
        new YearRecord(2016, [new("Texas", RegionSide.Republican, 2), new("Washington", RegionSide.Democrat, 4), new("Hawaii", RegionSide.Democrat, 1)],
            [new("Trump", 304), new("Clinton", 227), new("record_others", 7, IsWord: true)]),
    }.ToDictionary(r => r.Year);

    /// <summary>The years whose record differs from the pledged electors.</summary>
    public static IEnumerable<YearRecord> All => Years.Values.OrderBy(r => r.Year);

    /// <summary>The year's departures from the pledged electors; null for a year where every elector voted as pledged.</summary>
    public static YearRecord? Of(int year) => Years.GetValueOrDefault(year);

    /// <summary>
    /// The year's one-line note in the words of <paramref name="word"/> ("1 Nixon elector in North Carolina voted for
    /// Wallace: the record is Nixon 301, Humphrey 191, Wallace 46"); null for a year without departures.
    /// </summary>
    public static string? Note(int year, Func<string, string> word, Func<long, string> number)
    {
        if (Of(year) is not { } record) return null;
        var totals = string.Join(", ", record.Totals.Select(t => t.IsWord
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, word(t.Name), number(t.Votes))
            : t.Name + " " + number(t.Votes)));
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, word(record.WordId), totals);
    }
}
