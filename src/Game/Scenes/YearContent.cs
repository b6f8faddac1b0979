namespace Electoral.Game;

/// <summary>The two main tickets of each history map, Democrat first.</summary>
public static class YearContent
{
    private static readonly Dictionary<int, (string Democrat, string Republican)> tickets = new()
    {
        [2020] = ("Biden", "Trump"),
        [2016] = ("Clinton", "Trump"),
        [2012] = ("Obama", "Romney"),
        [2008] = ("Obama", "McCain"),
        [2004] = ("Kerry", "Bush"),
        [2000] = ("Gore", "Bush"),
        [1996] = ("Clinton", "Dole"),
        [1992] = ("Clinton", "Bush"),
        [1988] = ("Dukakis", "Bush"),
        [1984] = ("Mondale", "Reagan"),
    };

    /// <summary>"Biden (D) vs Trump (R)" for 2020; null for a year without a history map.</summary>
    public static string? Tickets(int year) =>
        tickets.TryGetValue(year, out var t) ? $"{t.Democrat} (D) vs {t.Republican} (R)" : null;

    /// <summary>The winner's surname and side, worked out from the year's result.</summary>
    public static (string Name, bool Democrat)? Winner(int year)
    {
        if (!tickets.TryGetValue(year, out var t)) return null;
        var row = PresetTable.Rows.FirstOrDefault(r => r.Year == year.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (row is null) return null;
        int Sum(IReadOnlySet<string> keys) => keys.Sum(k => ElectoralCollege.VotesOf(k) ?? 0);
        return Sum(row.Blue) > Sum(row.Red) ? (t.Democrat, true) : (t.Republican, false);
    }
}
