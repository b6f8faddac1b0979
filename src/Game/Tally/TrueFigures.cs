namespace Electoral.Game;

/// <summary>
/// The votes each side really holds on the map, summed from the register's sets with the map's votes (the register's
/// Grey total is a counter and can differ): Democrat, Republican, third party and the votes nobody holds.
/// </summary>
public static class TrueFigures
{
    public readonly record struct Figures(int Democrat, int Republican, int ThirdParty, int Undecided);

    public static Figures Now()
    {
        int d = 0, r = 0, t = 0, u = 0;
        foreach (var (key, _) in RegionTable.Votes)
        {
            var votes = ElectoralCollege.VotesOf(key) ?? 0;
            if (ElectoralCollege.selectedStatesBlue.Contains(key)) d += votes;
            else if (ElectoralCollege.selectedStatesRed.Contains(key)) r += votes;
            else if (ElectoralCollege.selectedStatesGrey.Contains(key)) t += votes;
            else u += votes;
        }
        return new Figures(d, r, t, u);
    }

    /// <summary>The votes of each region nobody holds now, for <see cref="PathsTo270"/>.</summary>
    public static List<int> UndecidedVotes()
    {
        var list = new List<int>();
        foreach (var (key, _) in RegionTable.Votes)
        {
            if (ElectoralCollege.selectedStatesBlue.Contains(key) || ElectoralCollege.selectedStatesRed.Contains(key)
                || ElectoralCollege.selectedStatesGrey.Contains(key)) continue;
            list.Add(ElectoralCollege.VotesOf(key) ?? 0);
        }
        return list;
    }
}
