using System.Collections.Frozen;

namespace Electoral.Game;

/// <summary>The 56 regions of the map with their electoral votes (538 in all), and the order in which names are resolved.</summary>
public static class RegionTable
{
    public static readonly IReadOnlyList<(string Key, int Votes)> Votes = new (string, int)[]
    {
        ("Alabama", 9), ("Alaska", 3), ("Arizona", 11), ("Arkansas", 6), ("California", 54), ("Colorado", 10),
        ("Connecticut", 7), ("Delaware", 3), ("Florida", 30), ("Georgia", 16), ("Hawaii", 4), ("Idaho", 4),
        ("Illinois", 19), ("Indiana", 11), ("Iowa", 6), ("Kansas", 6), ("Kentucky", 8), ("Louisiana", 8),
        ("Maine", 2), ("Maryland", 10), ("Massachusetts", 11), ("Michigan", 15), ("Minnesota", 10),
        ("Mississippi", 6), ("Missouri", 10), ("Montana", 4), ("Nebraska", 2), ("Neb1", 1), ("Neb2", 1),
        ("Neb3", 1), ("Nevada", 6), ("New_Hampshire", 4), ("New_Jersey", 14), ("New_Mexico", 5), ("New_York", 28),
        ("North_Carolina", 16), ("North_Dakota", 3), ("Ohio", 17), ("Oklahoma", 7), ("Oregon", 8),
        ("Pennsylvania", 19), ("Rhode_Island", 4), ("South_Carolina", 9), ("South_Dakota", 3), ("Tennessee", 11),
        ("Texas", 40), ("Utah", 6), ("Vermont", 3), ("Virginia", 13), ("Washington", 12), ("West_Virginia", 4),
        ("Wisconsin", 10), ("Wyoming", 3), ("Man1", 1), ("Man2", 1), ("DC", 3),
    };

    /// <summary>Region key to today's electoral votes (the 2020 census), the votes the register counts with by default.</summary>
    public static readonly FrozenDictionary<string, int> Today = Votes.ToFrozenDictionary(p => p.Key, p => p.Votes, StringComparer.Ordinal);

    /// <summary>
    /// Alphabetical by state name with "West_Virginia" before "Virginia" (the only key inside another key),
    /// then the keys that are not state names. The first key a name contains is the name's key.
    /// </summary>
    public static readonly string[] ResolutionOrder =
    {
        "Alabama", "Alaska", "Arizona", "Arkansas", "California", "Colorado", "Connecticut", "Delaware", "Florida",
        "Georgia", "Hawaii", "Idaho", "Illinois", "Indiana", "Iowa", "Kansas", "Kentucky", "Louisiana", "Maine",
        "Maryland", "Massachusetts", "Michigan", "Minnesota", "Mississippi", "Missouri", "Montana", "Nebraska",
        "Nevada", "New_Hampshire", "New_Jersey", "New_Mexico", "New_York", "North_Carolina", "North_Dakota", "Ohio",
        "Oklahoma", "Oregon", "Pennsylvania", "Rhode_Island", "South_Carolina", "South_Dakota", "Tennessee", "Texas",
        "Utah", "Vermont", "West_Virginia", "Virginia", "Washington", "Wisconsin", "Wyoming", "DC", "Neb1", "Neb2",
        "Neb3", "Man1", "Man2",
    };

    /// <summary>The region key a tile name resolves to: the first key of the resolution order it contains, or null.</summary>
    public static string? Resolve(string objectName)
    {
        foreach (var key in ResolutionOrder)
            if (objectName.Contains(key, StringComparison.Ordinal)) return key;
        return null;
    }
}
