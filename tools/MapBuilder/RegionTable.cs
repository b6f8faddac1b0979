namespace Electoral.MapBuilder;

/// <summary>A region of the map: its key, the label abbreviation and its electoral votes.</summary>
internal sealed record RegionInfo(string Key, string Abbr, int Votes)
{
    /// <summary>The districts have no shape of their own in the atlas; they are drawn as tiles.</summary>
    public bool IsDistrict => Key is "Neb1" or "Neb2" or "Neb3" or "Man1" or "Man2";
}

internal static class RegionTable
{
    /// <summary>All 56 regions in the order of the register's table.</summary>
    public static readonly IReadOnlyList<RegionInfo> All =
    [
        new("Alabama", "AL", 9), new("Alaska", "AK", 3), new("Arizona", "AZ", 11), new("Arkansas", "AR", 6),
        new("California", "CA", 54), new("Colorado", "CO", 10), new("Connecticut", "CT", 7), new("Delaware", "DE", 3),
        new("Florida", "FL", 30), new("Georgia", "GA", 16), new("Hawaii", "HI", 4), new("Idaho", "ID", 4),
        new("Illinois", "IL", 19), new("Indiana", "IN", 11), new("Iowa", "IA", 6), new("Kansas", "KS", 6),
        new("Kentucky", "KY", 8), new("Louisiana", "LA", 8), new("Maine", "ME", 2), new("Maryland", "MD", 10),
        new("Massachusetts", "MA", 11), new("Michigan", "MI", 15), new("Minnesota", "MN", 10), new("Mississippi", "MS", 6),
        new("Missouri", "MO", 10), new("Montana", "MT", 4), new("Nebraska", "NE", 2), new("Neb1", "NE-1", 1),
        new("Neb2", "NE-2", 1), new("Neb3", "NE-3", 1), new("Nevada", "NV", 6), new("New_Hampshire", "NH", 4),
        new("New_Jersey", "NJ", 14), new("New_Mexico", "NM", 5), new("New_York", "NY", 28), new("North_Carolina", "NC", 16),
        new("North_Dakota", "ND", 3), new("Ohio", "OH", 17), new("Oklahoma", "OK", 7), new("Oregon", "OR", 8),
        new("Pennsylvania", "PA", 19), new("Rhode_Island", "RI", 4), new("South_Carolina", "SC", 9), new("South_Dakota", "SD", 3),
        new("Tennessee", "TN", 11), new("Texas", "TX", 40), new("Utah", "UT", 6), new("Vermont", "VT", 3),
        new("Virginia", "VA", 13), new("Washington", "WA", 12), new("West_Virginia", "WV", 4), new("Wisconsin", "WI", 10),
        new("Wyoming", "WY", 3), new("Man1", "ME-1", 1), new("Man2", "ME-2", 1), new("DC", "DC", 3),
    ];

    /// <summary>The small north-eastern states and DC, whose labels sit in a box off the coast.</summary>
    public static readonly IReadOnlyList<string> CalloutKeys =
        ["Vermont", "New_Hampshire", "Massachusetts", "Rhode_Island", "Connecticut", "New_Jersey", "Delaware", "Maryland", "DC"];

    /// <summary>The state a region's leader starts in: a district's own state, else the region itself.</summary>
    public static string LeaderState(string key) =>
        key.StartsWith("Neb", StringComparison.Ordinal) && key != "Nebraska" ? "Nebraska"
        : key.StartsWith("Man", StringComparison.Ordinal) ? "Maine"
        : key;

    /// <summary>The region key for an atlas state name, or null for a name that is not a region (a territory).</summary>
    public static string? KeyForAtlasName(string atlasName)
    {
        var key = atlasName == "District of Columbia" ? "DC" : atlasName.Replace(' ', '_');
        return All.Any(r => r.Key == key && !r.IsDistrict) ? key : null;
    }
}
