using System.Collections.Frozen;

namespace Electoral.Game;

public static partial class PresetTable
{
    /// <summary>
    /// Who carried each region, newest year first: R the Republican side, B the Democrat side, "-" nobody.
    /// The columns are examined from left to right. Florida 1992 and Oklahoma 1996 went Republican, the
    /// Nebraska districts of 1988 Republican, and the eight 1988 states that split nothing (Iowa, Massachusetts,
    /// Minnesota, Oregon, Rhode Island, Washington, West Virginia, Wisconsin) Democrat; so every key stands in
    /// at most one list of its year and a year ends the same whatever order the tiles run in.
    /// </summary>
    private const string Results = """
        Region          2020 2016 2012 2008 2004 2000 1996 1992 1988 1984
        Alabama          R    R    R    R    R    R    R    R    R    R
        Alaska           R    R    R    R    R    R    R    R    R    R
        Arizona          B    R    R    R    R    R    B    R    R    R
        Arkansas         R    R    R    R    R    R    B    B    R    R
        California       B    B    B    B    B    B    B    B    R    R
        Colorado         B    B    B    B    R    R    R    B    R    R
        Connecticut      B    B    B    B    B    B    B    B    R    R
        Delaware         B    B    B    B    B    B    B    B    R    R
        Florida          R    R    B    B    R    R    B    R    R    R
        Georgia          B    R    R    R    R    R    R    B    R    R
        Hawaii           B    B    B    B    B    B    B    B    B    R
        Idaho            R    R    R    R    R    R    R    R    R    R
        Illinois         B    B    B    B    B    B    B    B    R    R
        Indiana          R    R    R    B    R    R    R    R    R    R
        Iowa             R    R    B    B    R    B    B    B    B    R
        Kansas           R    R    R    R    R    R    R    R    R    R
        Kentucky         R    R    R    R    R    R    B    B    R    R
        Louisiana        R    R    R    R    R    R    B    B    R    R
        Maine            B    B    B    B    B    B    B    B    R    R
        Maryland         B    B    B    B    B    B    B    B    R    R
        Massachusetts    B    B    B    B    B    B    B    B    B    R
        Michigan         B    R    B    B    B    B    B    B    R    R
        Minnesota        B    B    B    B    B    B    B    B    B    B
        Mississippi      R    R    R    R    R    R    R    R    R    R
        Missouri         R    R    R    R    R    R    B    B    R    R
        Montana          R    R    R    R    R    R    R    B    R    R
        Nebraska         R    R    R    R    R    R    R    R    R    R
        Neb1             R    R    R    R    R    R    R    R    R    R
        Neb2             B    R    R    B    R    R    R    R    R    R
        Neb3             R    R    R    R    R    R    R    R    R    R
        Nevada           B    B    B    B    R    R    B    B    R    R
        New_Hampshire    B    B    B    B    B    R    B    B    R    R
        New_Jersey       B    B    B    B    B    B    B    B    R    R
        New_Mexico       B    B    B    B    R    B    B    B    R    R
        New_York         B    B    B    B    B    B    B    B    B    R
        North_Carolina   R    R    R    B    R    R    R    R    R    R
        North_Dakota     R    R    R    R    R    R    R    R    R    R
        Ohio             R    R    B    B    R    R    B    B    R    R
        Oklahoma         R    R    R    R    R    R    R    R    R    R
        Oregon           B    B    B    B    B    B    B    B    B    R
        Pennsylvania     B    R    B    B    B    B    B    B    R    R
        Rhode_Island     B    B    B    B    B    B    B    B    B    R
        South_Carolina   R    R    R    R    R    R    R    R    R    R
        South_Dakota     R    R    R    R    R    R    R    R    R    R
        Tennessee        R    R    R    R    R    R    B    B    R    R
        Texas            R    R    R    R    R    R    R    R    R    R
        Utah             R    R    R    R    R    R    R    R    R    R
        Vermont          B    B    B    B    B    B    B    B    R    R
        Virginia         B    B    B    B    R    R    R    R    R    R
        Washington       B    B    B    B    B    B    B    B    B    R
        West_Virginia    R    R    R    R    R    R    B    B    B    R
        Wisconsin        B    R    B    B    B    B    B    B    B    R
        Wyoming          R    R    R    R    R    R    R    R    R    R
        Man1             B    B    B    B    B    B    B    B    R    R
        Man2             R    R    B    B    B    B    B    B    R    R
        DC               B    B    B    B    B    B    B    B    B    B
        """;

    /// <summary>The first line a tile writes when its scene's name holds the year.</summary>
    private static string YearLine(string year) => year == "2020" ? "got itxxxx" : $"Processing {year} election results";

    private static IReadOnlyList<PresetRow> BuildRows()
    {
        var lines = Results.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var years = lines[0].Split(' ', StringSplitOptions.RemoveEmptyEntries)[1..];
        var red = years.Select(_ => new List<string>()).ToArray();
        var blue = years.Select(_ => new List<string>()).ToArray();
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
                    case "-": break;
                    default: throw new InvalidDataException($"Bad cell \"{cells[y + 1]}\" for {key} in {years[y]}");
                }
            }
        }

        if (regions.Count > 0) throw new InvalidDataException("The results table lacks " + string.Join(", ", regions));

        return years.Select((year, y) => new PresetRow(year, YearLine(year),
            red[y].ToFrozenSet(StringComparer.Ordinal), blue[y].ToFrozenSet(StringComparer.Ordinal))).ToArray();
    }
}
