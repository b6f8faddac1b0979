using System.Globalization;
using System.Text;

namespace Electoral.Game;

/// <summary>What a prediction may be called: 1 to 40 characters after trimming, none of them a control, format or line-separator character.</summary>
public static class PredictionNames
{
    public const int MaxLength = 40;

    /// <summary>Why the name cannot be used, or null when it can.</summary>
    public static string? Problem(string? name)
    {
        var trimmed = name?.Trim() ?? "";
        if (trimmed.Length == 0) return "a name is needed";
        if (new StringInfo(trimmed).LengthInTextElements > MaxLength) return $"a name is at most {MaxLength} characters";
        foreach (var c in trimmed)
        {
            var kind = char.GetUnicodeCategory(c);
            if (kind is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                return "a name cannot hold control characters";
        }
        return null;
    }

    /// <summary>
    /// The name a map is kept under before another replaces it: "Before code 2026-12-25 17:07" or "Before NAME
    /// 2026-12-25 17:07", the source shortened to fit <see cref="MaxLength"/>, and " (2)", " (3)" … added when
    /// <paramref name="taken"/> says the name is in use.
    /// </summary>
    public static string Before(string source, DateTime when, Func<string, bool> taken)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(taken);
        var date = when.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            var number = n == 1 ? "" : $" ({n.ToString(CultureInfo.InvariantCulture)})";
            int room = MaxLength - "Before ".Length - " ".Length - date.Length - number.Length;
            var name = $"Before {Shorten(source.Trim(), room)} {date}{number}";
            if (!taken(name)) return name;
        }
    }

    /// <summary>At most <paramref name="room"/> characters (text elements), ending in "…" when cut.</summary>
    private static string Shorten(string text, int room)
    {
        var info = new StringInfo(text);
        if (info.LengthInTextElements <= room) return text;
        return new StringBuilder(info.SubstringByTextElements(0, room - 1).TrimEnd()).Append('…').ToString();
    }
}
