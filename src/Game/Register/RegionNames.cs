namespace Electoral.Game;

/// <summary>Each region's full name: the state, "District of Columbia", or the state with its district ("Nebraska 2nd district").</summary>
public static class RegionNames
{
    private static readonly Dictionary<string, (string State, int District)> Districts = new(StringComparer.Ordinal)
    {
        ["Neb1"] = ("Nebraska", 1), ["Neb2"] = ("Nebraska", 2), ["Neb3"] = ("Nebraska", 3),
        ["Man1"] = ("Maine", 1), ["Man2"] = ("Maine", 2),
    };

    /// <summary>The state a district belongs to and its number, or null for a whole state or DC.</summary>
    public static (string State, int District)? DistrictOf(string key) => Districts.TryGetValue(key, out var d) ? d : null;

    /// <summary>The name in English words; <paramref name="districtWord"/> formats a district ("{0} {1} district").</summary>
    public static string Of(string key, string districtWord = "{0} {1} district")
    {
        if (key == "DC") return "District of Columbia";
        if (DistrictOf(key) is { } d)
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, districtWord, d.State, Ordinal(d.District));
        return key.Replace('_', ' ');
    }

    private static string Ordinal(int n) => n switch { 1 => "1st", 2 => "2nd", 3 => "3rd", _ => n + "th" };
}
