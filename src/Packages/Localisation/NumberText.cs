using System.Globalization;

namespace Electoral.Packages;

/// <summary>
/// Whole numbers grouped by thousands as each language writes them: 1,039,820 in English, 1.039.820 in Spanish (four
/// digits stay whole: 2016, 5000), 1 039 820 in French with a narrow no-break space, which the program's font draws.
/// </summary>
public static class NumberText
{
    /// <summary>The narrow no-break space French puts between groups of digits.</summary>
    public const char FrenchGroupSeparator = '\u202F';

    public static string Format(long value, string language) =>
        value < 0 ? "-" + Format((ulong)(-(value + 1)) + 1, language) : Format((ulong)value, language);

    public static string Format(ulong value, string language)
    {
        var (separator, smallest) = language switch
        {
            "es" => (".", 10_000UL),
            "fr" => (FrenchGroupSeparator.ToString(), 1_000UL),
            _ => (",", 1_000UL),
        };
        var digits = value.ToString(CultureInfo.InvariantCulture);
        if (value < smallest) return digits;
        var grouped = new System.Text.StringBuilder(digits.Length + digits.Length / 3);
        for (int i = 0; i < digits.Length; i++)
        {
            if (i > 0 && (digits.Length - i) % 3 == 0) grouped.Append(separator);
            grouped.Append(digits[i]);
        }
        return grouped.ToString();
    }
}
