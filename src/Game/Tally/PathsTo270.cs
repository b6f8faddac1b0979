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
        // ways[s]: how many ways the regions seen so far give the Democrat s of their votes.
        var ways = new ulong[total + 1];
        ways[0] = 1;
        int reach = 0;
        foreach (var v in undecided)
        {
            for (int s = reach; s >= 0; s--)
                if (ways[s] != 0) ways[s + v] += ways[s];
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
}
