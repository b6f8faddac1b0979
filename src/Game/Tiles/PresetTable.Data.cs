using System.Collections.Frozen;

namespace Electoral.Game;

public static partial class PresetTable
{
    /// <summary>
    /// Who carried each region, newest year first: R the Republican side, B the Democrat side, G a third party
    /// (Wallace's five states in 1968), "-" nobody. The columns are examined from left to right. Before Maine
    /// first split its votes (1972) Man1 and Man2 follow the state; before Nebraska did (1992) Neb1 to Neb3 do. Florida 1992 and Oklahoma 1996 went Republican, the
    /// Nebraska districts of 1988 Republican, and the eight 1988 states that split nothing (Iowa, Massachusetts,
    /// Minnesota, Oregon, Rhode Island, Washington, West Virginia, Wisconsin) Democrat; so every key stands in
    /// at most one list of its year and a year ends the same whatever order the tiles run in.
    /// </summary>
    private const string Results = """
        Region          2024 2020 2016 2012 2008 2004 2000 1996 1992 1988 1984 1980 1976 1972 1968 1964
        Alabama          R    R    R    R    R    R    R    R    R    R    R    R    B    R    G    R
        Alaska           R    R    R    R    R    R    R    R    R    R    R    R    R    R    R    B
        Arizona          R    B    R    R    R    R    R    B    R    R    R    R    R    R    R    R
        Arkansas         R    R    R    R    R    R    R    B    B    R    R    R    B    R    G    B
        California       B    B    B    B    B    B    B    B    B    R    R    R    R    R    R    B
        Colorado         B    B    B    B    B    R    R    R    B    R    R    R    R    R    R    B
        Connecticut      B    B    B    B    B    B    B    B    B    R    R    R    R    R    B    B
        Delaware         B    B    B    B    B    B    B    B    B    R    R    R    B    R    R    B
        Florida          R    R    R    B    B    R    R    B    R    R    R    R    B    R    R    B
        Georgia          R    B    R    R    R    R    R    R    B    R    R    B    B    R    G    R
        Hawaii           B    B    B    B    B    B    B    B    B    B    R    B    B    R    B    B
        Idaho            R    R    R    R    R    R    R    R    R    R    R    R    R    R    R    B
        Illinois         B    B    B    B    B    B    B    B    B    R    R    R    R    R    R    B
        Indiana          R    R    R    R    B    R    R    R    R    R    R    R    R    R    R    B
        Iowa             R    R    R    B    B    R    B    B    B    B    R    R    R    R    R    B
        Kansas           R    R    R    R    R    R    R    R    R    R    R    R    R    R    R    B
        Kentucky         R    R    R    R    R    R    R    B    B    R    R    R    B    R    R    B
        Louisiana        R    R    R    R    R    R    R    B    B    R    R    R    B    R    G    R
        Maine            B    B    B    B    B    B    B    B    B    R    R    R    R    R    B    B
        Maryland         B    B    B    B    B    B    B    B    B    R    R    B    B    R    B    B
        Massachusetts    B    B    B    B    B    B    B    B    B    B    R    R    B    B    B    B
        Michigan         R    B    R    B    B    B    B    B    B    R    R    R    R    R    B    B
        Minnesota        B    B    B    B    B    B    B    B    B    B    B    B    B    R    B    B
        Mississippi      R    R    R    R    R    R    R    R    R    R    R    R    B    R    G    R
        Missouri         R    R    R    R    R    R    R    B    B    R    R    R    B    R    R    B
        Montana          R    R    R    R    R    R    R    R    B    R    R    R    R    R    R    B
        Nebraska         R    R    R    R    R    R    R    R    R    R    R    R    R    R    R    B
        Neb1             R    R    R    R    R    R    R    R    R    R    R    R    R    R    R    B
        Neb2             B    B    R    R    B    R    R    R    R    R    R    R    R    R    R    B
        Neb3             R    R    R    R    R    R    R    R    R    R    R    R    R    R    R    B
        Nevada           R    B    B    B    B    R    R    B    B    R    R    R    R    R    R    B
        New_Hampshire    B    B    B    B    B    B    R    B    B    R    R    R    R    R    R    B
        New_Jersey       B    B    B    B    B    B    B    B    B    R    R    R    R    R    R    B
        New_Mexico       B    B    B    B    B    R    B    B    B    R    R    R    R    R    R    B
        New_York         B    B    B    B    B    B    B    B    B    B    R    R    B    R    B    B
        North_Carolina   R    R    R    R    B    R    R    R    R    R    R    R    B    R    R    B
        North_Dakota     R    R    R    R    R    R    R    R    R    R    R    R    R    R    R    B
        Ohio             R    R    R    B    B    R    R    B    B    R    R    R    B    R    R    B
        Oklahoma         R    R    R    R    R    R    R    R    R    R    R    R    R    R    R    B
        Oregon           B    B    B    B    B    B    B    B    B    B    R    R    R    R    R    B
        Pennsylvania     R    B    R    B    B    B    B    B    B    R    R    R    B    R    B    B
        Rhode_Island     B    B    B    B    B    B    B    B    B    B    R    B    B    R    B    B
        South_Carolina   R    R    R    R    R    R    R    R    R    R    R    R    B    R    R    R
        South_Dakota     R    R    R    R    R    R    R    R    R    R    R    R    R    R    R    B
        Tennessee        R    R    R    R    R    R    R    B    B    R    R    R    B    R    R    B
        Texas            R    R    R    R    R    R    R    R    R    R    R    R    B    R    B    B
        Utah             R    R    R    R    R    R    R    R    R    R    R    R    R    R    R    B
        Vermont          B    B    B    B    B    B    B    B    B    R    R    R    R    R    R    B
        Virginia         B    B    B    B    B    R    R    R    R    R    R    R    R    R    R    B
        Washington       B    B    B    B    B    B    B    B    B    B    R    R    R    R    B    B
        West_Virginia    R    R    R    R    R    R    R    B    B    B    R    B    B    R    B    B
        Wisconsin        R    B    R    B    B    B    B    B    B    B    R    R    B    R    R    B
        Wyoming          R    R    R    R    R    R    R    R    R    R    R    R    R    R    R    B
        Man1             B    B    B    B    B    B    B    B    B    R    R    R    R    R    B    B
        Man2             R    R    R    B    B    B    B    B    B    R    R    R    R    R    B    B
        DC               B    B    B    B    B    B    B    B    B    B    B    B    B    B    B    B
        """;

    /// <summary>The first line a tile writes when its scene's name holds the year.</summary>
    private static string YearLine(string year) => year == "2020" ? "got itxxxx" : $"Processing {year} election results";

    private static IReadOnlyList<PresetRow> BuildRows()
    {
        var lines = Results.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var years = lines[0].Split(' ', StringSplitOptions.RemoveEmptyEntries)[1..];
        var red = years.Select(_ => new List<string>()).ToArray();
        var blue = years.Select(_ => new List<string>()).ToArray();
        var grey = years.Select(_ => new List<string>()).ToArray();
        var regions = RegionTable.Votes.Select(r => r.Key).ToHashSet(StringComparer.Ordinal);

        foreach (var line in lines.Skip(1))
        {
            var cells = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var key = cells[0];
            if (cells.Length != years.Length + 1 || !regions.Remove(key))
                throw new InvalidDataException($"Bad or repeated line in the results table: \"{line}\"");
            for (int y = 0; y < years.Length; y++)
            {
                switch (cells[y + 1])
                {
                    case "R": red[y].Add(key); break;
                    case "B": blue[y].Add(key); break;
                    case "G": grey[y].Add(key); break;
                    case "-": break;
                    default: throw new InvalidDataException($"Bad cell \"{cells[y + 1]}\" for {key} in {years[y]}");
                }
            }
        }

        if (regions.Count > 0) throw new InvalidDataException("The results table lacks " + string.Join(", ", regions));

        return years.Select((year, y) => new PresetRow(year, YearLine(year),
            red[y].ToFrozenSet(StringComparer.Ordinal), blue[y].ToFrozenSet(StringComparer.Ordinal))
        {
            Grey = grey[y].ToFrozenSet(StringComparer.Ordinal),
        }).ToArray();
    }
}
