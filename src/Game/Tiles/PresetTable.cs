namespace Electoral.Game;

/// <summary>One election year's result: the year text matched against the scene name, its log line, and the keys of each side.</summary>
public sealed record PresetRow(string Year, string YearLine, IReadOnlySet<string> Red, IReadOnlySet<string> Blue);

/// <summary>Historical results, 2020 back to 1984, in the order they are examined.</summary>
public static partial class PresetTable
{
    public static IReadOnlyList<PresetRow> Rows { get; } = BuildRows();
}
