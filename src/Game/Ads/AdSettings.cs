using System.Reflection;

namespace Electoral.Game;

/// <summary>Build settings of the advert schedule.</summary>
public static class AdSettings
{
    /// <summary>
    /// The ad unit of the interstitials, from the build property <c>ElectoralAdUnit</c>. An empty id makes every load
    /// fail (as ELECTORAL_ADS_OFFLINE=1 does).
    /// </summary>
    public static string InterstitialUnitId { get; } =
        typeof(AdSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "ElectoralAdUnit")?.Value ?? "";
}
