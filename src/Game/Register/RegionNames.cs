using System.Globalization;

namespace Electoral.Game;

/// <summary>
/// Each region's full name in each language: the state ("Nueva York", "Caroline du Nord"), the District of Columbia,
/// or the state with its district ("Nebraska 2nd district", "Nebraska, distrito 2", "Nebraska, 2e circonscription").
/// </summary>
public static partial class RegionNames
{
    private static readonly Dictionary<string, (string State, int District)> Districts = new(StringComparer.Ordinal)
    {
        ["Neb1"] = ("Nebraska", 1), ["Neb2"] = ("Nebraska", 2), ["Neb3"] = ("Nebraska", 3),
        ["Man1"] = ("Maine", 1), ["Man2"] = ("Maine", 2),
    };

    /// <summary>The state a district belongs to and its number, or null for a whole state or DC.</summary>
    public static (string State, int District)? DistrictOf(string key) => Districts.TryGetValue(key, out var d) ? d : null;

    /// <summary>The name in English words; <paramref name="districtWord"/> formats a district ("{0} {1} district").</summary>
    public static string Of(string key, string districtWord = "{0} {1} district") => Of(key, "en", districtWord);

    /// <summary>
    /// The name in a language ("en", "es", "fr"); <paramref name="districtWord"/> formats a district from the state's
    /// name and the district's ordinal in that language. A language without its own name of a state uses the English one.
    /// </summary>
    public static string Of(string key, string language, string districtWord)
    {
        if (DistrictOf(key) is { } d)
            return string.Format(CultureInfo.InvariantCulture, districtWord, StateName(d.State, language), Ordinal(d.District, language));
        return StateName(key, language);
    }

    private static string StateName(string key, string language)
    {
        var names = language switch { "es" => Spanish, "fr" => French, _ => null };
        if (names is not null && names.TryGetValue(key, out var name)) return name;
        return key == "DC" ? "District of Columbia" : key.Replace('_', ' ');
    }

    private static string Ordinal(int n, string language) => language switch
    {
        "es" => n.ToString(CultureInfo.InvariantCulture),
        // Circonscription is feminine: 1re, then 2e, 3e.
        "fr" => n == 1 ? "1re" : n.ToString(CultureInfo.InvariantCulture) + "e",
        _ => n switch { 1 => "1st", 2 => "2nd", 3 => "3rd", _ => n.ToString(CultureInfo.InvariantCulture) + "th" },
    };
}
