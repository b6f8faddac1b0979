using System.Globalization;

namespace Electoral.Game;

/// <summary>One candidate's share of the national popular vote, in percent to one decimal.</summary>
public sealed record PopularShare(string Name, string Party, decimal Percent);

/// <summary>
/// The national popular vote of the leading candidates, 1964 to 2024: the two main tickets, and a third candidate
/// who won at least about 5 %. Sources are listed in SOURCES.md beside this file.
/// </summary>
public static class PopularVote
{
    private static readonly Dictionary<int, PopularShare[]> shares = new()
    {
        [2024] = new PopularShare[] { new("Trump", "R", 49.8m), new("Harris", "D", 48.3m) },
        [2020] = new PopularShare[] { new("Biden", "D", 51.3m), new("Trump", "R", 46.9m) },
        [2016] = new PopularShare[] { new("Clinton", "D", 48.2m), new("Trump", "R", 46.1m) },
        [2012] = new PopularShare[] { new("Obama", "D", 51.1m), new("Romney", "R", 47.2m) },
        [2008] = new PopularShare[] { new("Obama", "D", 52.9m), new("McCain", "R", 45.7m) },
        [2004] = new PopularShare[] { new("Bush", "R", 50.7m), new("Kerry", "D", 48.3m) },
        [2000] = new PopularShare[] { new("Gore", "D", 48.4m), new("Bush", "R", 47.9m) },
        [1996] = new PopularShare[] { new("Clinton", "D", 49.2m), new("Dole", "R", 40.7m), new("Perot", "Reform", 8.4m) },
        [1992] = new PopularShare[] { new("Clinton", "D", 43.0m), new("Bush", "R", 37.4m), new("Perot", "I", 18.9m) },
        [1988] = new PopularShare[] { new("Bush", "R", 53.4m), new("Dukakis", "D", 45.6m) },
        [1984] = new PopularShare[] { new("Reagan", "R", 58.8m), new("Mondale", "D", 40.6m) },
        [1980] = new PopularShare[] { new("Reagan", "R", 50.7m), new("Carter", "D", 41.0m), new("Anderson", "I", 6.6m) },
        [1976] = new PopularShare[] { new("Carter", "D", 50.1m), new("Ford", "R", 48.0m) },
        [1972] = new PopularShare[] { new("Nixon", "R", 60.7m), new("McGovern", "D", 37.5m) },
        [1968] = new PopularShare[] { new("Nixon", "R", 43.4m), new("Humphrey", "D", 42.7m), new("Wallace", "AIP", 13.5m) },
        [1964] = new PopularShare[] { new("Johnson", "D", 61.1m), new("Goldwater", "R", 38.5m) },
    };

    /// <summary>The years with a popular vote, newest first.</summary>
    public static IReadOnlyList<int> Years { get; } = shares.Keys.OrderDescending().ToArray();

    /// <summary>The leading candidates of a year, largest share first; empty for a year without data.</summary>
    public static IReadOnlyList<PopularShare> Of(int year) =>
        shares.TryGetValue(year, out var s) ? s.OrderByDescending(x => x.Percent).ToArray() : Array.Empty<PopularShare>();

    /// <summary>"Popular vote: Clinton 43.0% · Bush 37.4% · Perot 18.9%"; null for a year without data.</summary>
    public static string? Line(int year) => Shares(year, decimalComma: false) is { } shares ? "Popular vote: " + shares : null;

    /// <summary>
    /// "Clinton 43.0% · Bush 37.4% · Perot 18.9%", largest share first; with a decimal comma "Clinton 43,0 % · …" as
    /// Spanish and French write it. Null for a year without data.
    /// </summary>
    public static string? Shares(int year, bool decimalComma)
    {
        var leading = Of(year);
        if (leading.Count == 0) return null;
        return string.Join(" · ", leading.Select(s => s.Name + " " + Percent(s.Percent, decimalComma)));
    }

    private static string Percent(decimal value, bool decimalComma)
    {
        var text = value.ToString("0.0", CultureInfo.InvariantCulture);
        return decimalComma ? text.Replace('.', ',') + " %" : text + "%";
    }
}
