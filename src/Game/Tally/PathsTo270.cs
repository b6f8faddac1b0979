namespace Electoral.Game;

/// <summary>
/// Counts the ways the undecided regions can fall between the two sides from a map as it stands: how many of them
/// give the Democrat 270, the Republican 270, or a 269-269 tie. Counted by vote sums (one pass per region over the
/// possible totals), so it is exact for any number of undecided regions: 2^56 fits a 64-bit count.
/// </summary>
public static class PathsTo270
{
    public const int Majority = 270;

    public readonly record struct Result(ulong Democrat, ulong Republican, ulong Tie, ulong All);

    /// <param name="democrat">Votes the Democrat holds.</param>
    /// <param name="republican">Votes the Republican holds.</param>
    /// <param name="undecided">The votes of each undecided region.</param>
    public static Result Count(int democrat, int republican, IReadOnlyList<int> undecided)
    {
        int total = 0;
        foreach (var v in undecided) total += v;
        // ways[s]: how many ways the regions seen so far give the Democrat s of their votes. Counted again on every
        // change of the map, so the table is kept (the count runs on the frame thread only).
        if (table is null || table.Length < total + 1) table = new ulong[Math.Max(total + 1, 1024)];
        var ways = table.AsSpan(0, total + 1);
        ways.Clear();
        ways[0] = 1;
        int reach = 0;
        foreach (var v in undecided)
        {
            if (v <= 0) continue;
            AddShifted(ways, reach, v);
            reach += v;
        }
        ulong d = 0, r = 0, tie = 0, all = 0;
        for (int s = 0; s <= total; s++)
        {
            var n = ways[s];
            if (n == 0) continue;
            all += n;
            int dem = democrat + s, rep = republican + total - s;
            if (dem >= Majority) d += n;
            else if (rep >= Majority) r += n;
            else if (dem == Majority - 1 && rep == Majority - 1) tie += n;
        }
        return new Result(d, r, tie, all);
    }

    [ThreadStatic]
    private static ulong[]? table;

    /// <summary>
    /// ways[s + v] += ways[s] for every s in [0, reach], all from the values before the call: done from the top
    /// down, a block of lanes at a time, so every block reads its values before any block below it writes there.
    /// </summary>
    private static void AddShifted(Span<ulong> ways, int reach, int v)
    {
        int width = System.Numerics.Vector<ulong>.Count;
        int s = reach + 1;
        while (s >= width)
        {
            s -= width;
            var from = new System.Numerics.Vector<ulong>(ways.Slice(s, width));
            var to = new System.Numerics.Vector<ulong>(ways.Slice(s + v, width));
            (to + from).CopyTo(ways.Slice(s + v, width));
        }
        while (--s >= 0) ways[s + v] += ways[s];
    }
}
