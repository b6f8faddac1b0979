using Electoral.Engine;

namespace Electoral.Packages;

/// <summary>
/// The advertising service, with house adverts only: each interstitial promotes a feature of this program on a
/// full-screen card drawn in our own window (<see cref="HouseInterstitialView"/> in the active scene). Loading takes
/// a moment and completes on the main thread on a later frame. It fails when the ad unit id is empty, when adverts
/// are switched off by <c>ELECTORAL_ADS_OFFLINE=1</c>, or when the scene has no card to show it on.
/// </summary>
public sealed class AdService : IRuntimeService<AdService>
{
    public const string OfflineVariable = "ELECTORAL_ADS_OFFLINE";

    /// <summary>Why a load fails when adverts are switched off on purpose (the offline setting).</summary>
    public const string OfflineMessage = "Adverts are offline (" + OfflineVariable + "=1)";

    /// <summary>Why a load fails when the program was built with adverts switched off (an empty ad unit id).</summary>
    public const string EmptyUnitMessage = "The ad unit id is empty";

    private readonly Runtime runtime;
    private int nextCreative;
    private int served;

    private AdService(Runtime runtime) => this.runtime = runtime;

    public static AdService Create(Runtime runtime) => new(runtime);

    /// <summary>How long a load takes before its completion runs.</summary>
    internal float LoadSeconds { get; set; } = 0.4f;

    public bool Initialized { get; private set; }

    /// <summary>Every load fails as offline; read from <c>ELECTORAL_ADS_OFFLINE=1</c> when the runtime makes the service.</summary>
    public bool Offline { get; set; } = Environment.GetEnvironmentVariable(OfflineVariable)?.Trim() == "1";

    public void Initialize(Action<AdInitStatus>? completion)
    {
        Initialized = true;
        completion?.Invoke(new AdInitStatus(!Offline, Offline ? "house adverts are offline" : "house adverts ready"));
    }

    /// <summary>Loads an interstitial; the completion gets the advert, or no advert and the reason.</summary>
    public void LoadInterstitial(string adUnitId, AdLoadRequest request, Action<HouseInterstitial?, AdLoadFailure?> completion)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(completion);
        AdLoadFailure? error = null;
        HouseInterstitialView? view = null;
        if (string.IsNullOrWhiteSpace(adUnitId))
            error = new AdLoadFailure(AdLoadFailure.InvalidRequest, EmptyUnitMessage);
        else if (Offline)
            error = new AdLoadFailure(AdLoadFailure.NetworkError, OfflineMessage);
        else if (runtime.ActiveScene?.FindFirst<HouseInterstitialView>() is { } found)
            view = found;
        else
            error = new AdLoadFailure(AdLoadFailure.NoFill, "This scene has no place to show an interstitial");

        DispatchHost.After(runtime, LoadSeconds, () =>
        {
            if (view is null) { completion(null, error); return; }
            var creative = HouseCreatives.All[nextCreative++ % HouseCreatives.All.Count];
            completion(new HouseInterstitial(adUnitId, creative, view, ++served), null);
        });
    }

    public bool CanShow(HouseInterstitial? ad) => ad is not null && ad.CanShow();

    public void Show(HouseInterstitial ad) => ad.Show();

    public void Destroy(HouseInterstitial? ad) => ad?.Destroy();
}
