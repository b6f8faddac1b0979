using System.Globalization;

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
}
