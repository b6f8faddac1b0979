using System.Collections.Frozen;

namespace Electoral.Game;

/// <summary>
/// One election year's result: the year text matched against the scene name, its log line, and the keys of each
/// side. Grey holds the keys a third party carried; it is empty in every year but 1968.
/// </summary>
public sealed record PresetRow(string Year, string YearLine, IReadOnlySet<string> Red, IReadOnlySet<string> Blue)
{
    public IReadOnlySet<string> Grey { get; init; } = FrozenSet<string>.Empty;

    /// <summary>The text a scene's name must contain for the row to fill its map: the year, but for 2024 (below).</summary>
    public string SceneText { get; init; } = Year;
}

/// <summary>
/// Historical results. <see cref="Rows"/> holds the ten described years, 2020 back to 1984, in the order the tiles'
/// presets examine them; <see cref="AllRows"/> holds every year of the table, 2024 back to 1964.
/// </summary>
public static partial class PresetTable
{
    /// <summary>The years whose presets fill a map by scene name, in the order they are examined.</summary>
    private static readonly string[] DescribedYears = { "2020", "2016", "2012", "2008", "2004", "2000", "1996", "1992", "1988", "1984" };

    /// <summary>Every year of the results table, newest first.</summary>
    public static IReadOnlyList<PresetRow> AllRows { get; } = BuildRows();

    /// <summary>
    /// The ten described years only. The presets match these against the scene's name, so the other years stay out:
    /// a 2024 row would fill the prediction map, whose name holds "2024".
    /// </summary>
    public static IReadOnlyList<PresetRow> Rows { get; } = DescribedYears.Select(y => AllRows.Single(r => r.Year == y)).ToArray();

    /// <summary>
    /// Every row the tiles' presets examine, in that order: the ten described years first, then 1980 back to 1964, then
    /// 2024. The 2024 row fills only a scene whose name holds "2024Result", so the prediction map ("Map2024") never
    /// fills itself.
    /// </summary>
    public static IReadOnlyList<PresetRow> Presets { get; } = Rows
        .Concat(AllRows.Where(r => !DescribedYears.Contains(r.Year) && r.Year != ResultYear))
        .Append(AllRows.Single(r => r.Year == ResultYear) with { SceneText = ResultYear + "Result" })
        .ToArray();

    /// <summary>The year of the latest result, whose year the prediction map's name holds as well.</summary>
    private const string ResultYear = "2024";

    /// <summary>The row of an election year from all the table's years, or null for a year it lacks.</summary>
    public static PresetRow? Find(int year)
    {
        var text = year.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var row in AllRows)
            if (row.Year == text) return row;
        return null;
    }
}
