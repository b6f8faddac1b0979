using Electoral.Engine;

namespace Electoral.Packages;

/// <summary>The cross-promotion service: shows the active scene's <see cref="CrossPromoPopup"/>, which promotes the history maps.</summary>
public static class CrossPromotion
{
    /// <summary>Completes at once: success when the active scene has a panel to show, else the reason.</summary>
    public static void Initialize(Action<bool, string>? completion)
    {
        if (FindPopup() is not null) completion?.Invoke(true, "");
        else completion?.Invoke(false, "Cross promotion: this scene has no panel to show");
    }

    /// <summary>Shows the panel now.</summary>
    public static void ForceShow()
    {
        if (FindPopup() is { } popup) popup.Show();
        else Log.Error("Cross promotion: this scene has no panel to show");
    }

    private static CrossPromoPopup? FindPopup() =>
        Runtime.HasCurrent ? Runtime.Current.ActiveScene?.FindFirst<CrossPromoPopup>() : null;
}
