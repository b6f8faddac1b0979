using System.Collections.Frozen;

namespace Electoral.Game;

/// <summary>Each region's postal code: the state's ("TX", "DC"), or the state's with the district ("NE-2", "ME-1").</summary>
public static class RegionCodes
{
    private static readonly FrozenDictionary<string, string> Codes = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Alabama"] = "AL", ["Alaska"] = "AK", ["Arizona"] = "AZ", ["Arkansas"] = "AR", ["California"] = "CA",
        ["Colorado"] = "CO", ["Connecticut"] = "CT", ["Delaware"] = "DE", ["Florida"] = "FL", ["Georgia"] = "GA",
        ["Hawaii"] = "HI", ["Idaho"] = "ID", ["Illinois"] = "IL", ["Indiana"] = "IN", ["Iowa"] = "IA", ["Kansas"] = "KS",
        ["Kentucky"] = "KY", ["Louisiana"] = "LA", ["Maine"] = "ME", ["Maryland"] = "MD", ["Massachusetts"] = "MA",
        ["Michigan"] = "MI", ["Minnesota"] = "MN", ["Mississippi"] = "MS", ["Missouri"] = "MO", ["Montana"] = "MT",
        ["Nebraska"] = "NE", ["Neb1"] = "NE-1", ["Neb2"] = "NE-2", ["Neb3"] = "NE-3", ["Nevada"] = "NV",
        ["New_Hampshire"] = "NH", ["New_Jersey"] = "NJ", ["New_Mexico"] = "NM", ["New_York"] = "NY",
        ["North_Carolina"] = "NC", ["North_Dakota"] = "ND", ["Ohio"] = "OH", ["Oklahoma"] = "OK", ["Oregon"] = "OR",
        ["Pennsylvania"] = "PA", ["Rhode_Island"] = "RI", ["South_Carolina"] = "SC", ["South_Dakota"] = "SD",
        ["Tennessee"] = "TN", ["Texas"] = "TX", ["Utah"] = "UT", ["Vermont"] = "VT", ["Virginia"] = "VA",
        ["Washington"] = "WA", ["West_Virginia"] = "WV", ["Wisconsin"] = "WI", ["Wyoming"] = "WY", ["Man1"] = "ME-1",
        ["Man2"] = "ME-2", ["DC"] = "DC",
    }.ToFrozenDictionary(StringComparer.Ordinal);

    // Every way a file may name a region, in capitals: its key, its English name, its postal code.
    private static readonly FrozenDictionary<string, string> Names = RegionTable.Votes
        .SelectMany(r => new[] { r.Key, RegionNames.Of(r.Key), Codes[r.Key] }.Distinct().Select(n => (Name: n.ToUpperInvariant(), r.Key)))
        .ToFrozenDictionary(p => p.Name, p => p.Key, StringComparer.Ordinal);

    public static string Of(string key) => Codes[key];

    /// <summary>The key of a region named by its key, its English name or its postal code, in any case; null for none.</summary>
    public static string? Find(string name)
    {
        var n = name.Trim().ToUpperInvariant();
        return Names.TryGetValue(n, out var key) || Names.TryGetValue(n.Replace(' ', '_'), out key) ? key : null;
    }
}
