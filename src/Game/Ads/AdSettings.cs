namespace Electoral.Game;

/// <summary>Build settings of the advert schedule.</summary>
public static class AdSettings
{
    /// <summary>The ad unit of the interstitials. An empty id makes every load fail (as ELECTORAL_ADS_OFFLINE=1 does).</summary>
    public const string InterstitialUnitId = "electoral-map/house-interstitial";
}
