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
}
