using System.Globalization;

namespace Electoral.Game;

/// <summary>Reads the ad-time endpoint's reply: a decimal whole number of minutes within a sane range.</summary>
public static class AdTimeReply
{
    /// <summary>A day either way; anything beyond is taken as a faulty reply, like text that is no number.</summary>
    public const int MinMinutes = -1440;
    public const int MaxMinutes = 1440;

    public static bool TryParse(string? body, out int minutes)
    {
        minutes = 0;
        if (body is null) return false;
        var text = body.AsSpan().Trim();
        if (text.Length == 0 || text.Length > 12) return false;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return false;
        if (value < MinMinutes || value > MaxMinutes) return false;
        minutes = (int)value;
        return true;
    }

    /// <summary>The reply as it goes into an error line: short, and with control characters shown as "?".</summary>
    public static string Quote(string? body)
    {
        if (body is null) return "(none)";
        var shown = body.Length <= 40 ? body : body[..40] + "...";
        return "\"" + string.Concat(shown.Select(c => char.IsControl(c) ? '?' : c)) + "\"";
    }
}
