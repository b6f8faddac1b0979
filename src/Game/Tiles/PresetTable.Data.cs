namespace Electoral.Game;

public static partial class PresetTable
{
    private static IReadOnlyList<PresetRow> BuildRows() => Array.Empty<PresetRow>();
}
