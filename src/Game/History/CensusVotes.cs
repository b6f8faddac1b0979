using System.Collections.Frozen;
using System.Globalization;

namespace Electoral.Game;

/// <summary>
/// Electoral votes of every region under each census's apportionment, 1960 to 2020, and which census an election
/// counted with. Maine and Nebraska are split the way the register splits them: the two at-large votes under the
/// state's key and one vote for each district key. Sources are listed in SOURCES.md beside this file.
/// </summary>
public static class CensusVotes
{
    private const string Table = """
        Region          1960 1970 1980 1990 2000 2010 2020
        Alabama           10    9    9    9    9    9    9
        Alaska             3    3    3    3    3    3    3
        Arizona            5    6    7    8   10   11   11
        Arkansas           6    6    6    6    6    6    6
        California        40   45   47   54   55   55   54
        Colorado           6    7    8    8    9    9   10
        Connecticut        8    8    8    8    7    7    7
        Delaware           3    3    3    3    3    3    3
        Florida           14   17   21   25   27   29   30
        Georgia           12   12   12   13   15   16   16
        Hawaii             4    4    4    4    4    4    4
        Idaho              4    4    4    4    4    4    4
        Illinois          26   26   24   22   21   20   19
        Indiana           13   13   12   12   11   11   11
        Iowa               9    8    8    7    7    6    6
        Kansas             7    7    7    6    6    6    6
        Kentucky           9    9    9    8    8    8    8
        Louisiana         10   10   10    9    9    8    8
        Maine              2    2    2    2    2    2    2
        Maryland          10   10   10   10   10   10   10
        Massachusetts     14   14   13   12   12   11   11
        Michigan          21   21   20   18   17   16   15
        Minnesota         10   10   10   10   10   10   10
        Mississippi        7    7    7    7    6    6    6
        Missouri          12   12   11   11   11   10   10
        Montana            4    4    4    3    3    3    4
        Nebraska           2    2    2    2    2    2    2
        Neb1               1    1    1    1    1    1    1
        Neb2               1    1    1    1    1    1    1
        Neb3               1    1    1    1    1    1    1
        Nevada             3    3    4    4    5    6    6
        New_Hampshire      4    4    4    4    4    4    4
        New_Jersey        17   17   16   15   15   14   14
        New_Mexico         4    4    5    5    5    5    5
        New_York          43   41   36   33   31   29   28
        North_Carolina    13   13   13   14   15   15   16
        North_Dakota       4    3    3    3    3    3    3
        Ohio              26   25   23   21   20   18   17
        Oklahoma           8    8    8    8    7    7    7
        Oregon             6    6    7    7    7    7    8
        Pennsylvania      29   27   25   23   21   20   19
        Rhode_Island       4    4    4    4    4    4    4
        South_Carolina     8    8    8    8    8    9    9
        South_Dakota       4    4    3    3    3    3    3
        Tennessee         11   10   11   11   11   11   11
        Texas             25   26   29   32   34   38   40
        Utah               4    4    5    5    5    6    6
        Vermont            3    3    3    3    3    3    3
        Virginia          12   12   12   13   13   13   13
        Washington         9    9   10   11   11   12   12
        West_Virginia      7    6    6    5    5    5    4
        Wisconsin         12   11   11   11   10   10   10
        Wyoming            3    3    3    3    3    3    3
        Man1               1    1    1    1    1    1    1
        Man2               1    1    1    1    1    1    1
        DC                 3    3    3    3    3    3    3
        """;

    // The register's split of the two district states, and the District's three votes, in every census.
    private static readonly (string Key, int Votes)[] FixedVotes =
    {
        ("Maine", 2), ("Man1", 1), ("Man2", 1), ("Nebraska", 2), ("Neb1", 1), ("Neb2", 1), ("Neb3", 1), ("DC", 3),
    };

    // Declared after the fixed votes: static fields start in the order they are written.
    private static readonly (int Census, FrozenDictionary<string, int> Votes)[] columns = Parse();

    /// <summary>The censuses in the table, oldest first.</summary>
    public static IReadOnlyList<int> Censuses { get; } = columns.Select(c => c.Census).ToArray();

    /// <summary>The first election the table covers: 1964, the first counted with the 1960 census.</summary>
    public const int FirstElection = 1964;

    /// <summary>
    /// The census whose apportionment a presidential election of that year counted with: a census takes effect
    /// from the second election after it (1960 for 1964 and 1968, 2010 for 2012 to 2020); 2020 for 2024 and later.
    /// </summary>
    public static int CensusOf(int electionYear)
    {
        if (electionYear < FirstElection)
            throw new ArgumentOutOfRangeException(nameof(electionYear), electionYear, $"The census table covers elections from {FirstElection}.");
        return Math.Min((electionYear - 1) / 10 * 10, columns[^1].Census);
    }

    /// <summary>Region key to electoral votes for an election year, under that year's census.</summary>
    public static IReadOnlyDictionary<string, int> For(int electionYear) => OfCensus(CensusOf(electionYear));

    /// <summary>Region key to electoral votes under one census of the table.</summary>
    public static IReadOnlyDictionary<string, int> OfCensus(int census)
    {
        foreach (var (year, votes) in columns)
            if (year == census) return votes;
        throw new ArgumentOutOfRangeException(nameof(census), census, "No such census in the table.");
    }

    /// <summary>The sum of the votes of some region keys under an election year's census (unknown keys count 0).</summary>
    public static int Sum(IEnumerable<string> keys, int electionYear)
    {
        var votes = For(electionYear);
        return keys.Sum(k => votes.TryGetValue(k, out var v) ? v : 0);
    }

    private static (int, FrozenDictionary<string, int>)[] Parse()
    {
        var lines = Table.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var censuses = lines[0].Split(' ', StringSplitOptions.RemoveEmptyEntries)[1..]
            .Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray();
        var votes = censuses.Select(_ => new Dictionary<string, int>(StringComparer.Ordinal)).ToArray();
        var regions = RegionTable.Votes.Select(r => r.Key).ToHashSet(StringComparer.Ordinal);

        foreach (var line in lines.Skip(1))
        {
            var cells = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (cells.Length != censuses.Length + 1 || !regions.Remove(cells[0]))
                throw new InvalidDataException($"Bad or repeated line in the census table: \"{line}\"");
            for (int c = 0; c < censuses.Length; c++)
            {
                if (!int.TryParse(cells[c + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v < 1)
                    throw new InvalidDataException($"Bad votes \"{cells[c + 1]}\" for {cells[0]} in {censuses[c]}");
                votes[c][cells[0]] = v;
            }
        }
        if (regions.Count > 0) throw new InvalidDataException("The census table lacks " + string.Join(", ", regions));

        for (int c = 0; c < censuses.Length; c++)
        {
            var column = votes[c];
            int total = column.Values.Sum();
            if (total != 538) throw new InvalidDataException($"The {censuses[c]} census sums to {total}, not 538");
            foreach (var (key, expected) in FixedVotes)
                if (column[key] != expected)
                    throw new InvalidDataException($"{key} has {column[key]} votes in {censuses[c]}, not {expected}");
        }

        var latest = votes[^1];
        foreach (var (key, today) in RegionTable.Votes)
            if (latest[key] != today)
                throw new InvalidDataException($"The {censuses[^1]} census gives {key} {latest[key]}, the register {today}");

        return censuses.Select((census, c) => (census, votes[c].ToFrozenDictionary(StringComparer.Ordinal))).ToArray();
    }
}
