using Electoral.Engine;

namespace Electoral.Packages;

/// <summary>A loaded house interstitial: shown once, full screen, on the card of the scene it was loaded in.</summary>
public sealed class HouseInterstitial
{
    internal HouseInterstitial(string adUnitId, HouseCreative creative, HouseInterstitialView view, int serial)
    {
        AdUnitId = adUnitId;
        Creative = creative;
        View = view;
        Serial = serial;
    }

    public string AdUnitId { get; }

    public HouseCreative Creative { get; }

    internal HouseInterstitialView View { get; }

    internal int Serial { get; }

    public bool Shown { get; private set; }

    public bool Destroyed { get; private set; }

    /// <summary>A description of what was served, for the debug log.</summary>
    public string ResponseDescription => $"house creative \"{Creative.Id}\" for ad unit \"{AdUnitId}\" (#{Serial})";

    /// <summary>True while it has been neither shown nor destroyed and its scene's card is still there. Allocates nothing.</summary>
    public bool CanShow() => !Shown && !Destroyed && View.Alive && !View.Presenting;

    /// <summary>Shows the card full screen; an advert that cannot be shown now is logged and left alone.</summary>
    public void Show()
    {
        if (!CanShow())
        {
            View.Runtime.Log.Error($"The interstitial {ResponseDescription} cannot be shown now");
            return;
        }
        Shown = true;
        View.Present(Creative);
    }

    public void Destroy() => Destroyed = true;
}
