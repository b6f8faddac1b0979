using Electoral.Engine;

namespace Electoral.Packages;

/// <summary>The cross-promotion service: shows the active scene's <see cref="CrossPromoPopup"/>, which promotes the history maps.</summary>
public sealed class CrossPromotion : IRuntimeService<CrossPromotion>
{
    private readonly Runtime runtime;

    private CrossPromotion(Runtime runtime) => this.runtime = runtime;

    public static CrossPromotion Create(Runtime runtime) => new(runtime);

    /// <summary>Completes at once: success when the active scene has a panel to show, else the reason.</summary>
    public void Initialize(Action<bool, string>? completion)
    {
        if (FindPopup() is not null) completion?.Invoke(true, "");
        else completion?.Invoke(false, "Cross promotion: this scene has no panel to show");
    }

    /// <summary>Shows the panel now.</summary>
    public void ForceShow()
    {
        if (FindPopup() is { } popup) popup.Show();
        else runtime.Log.Error("Cross promotion: this scene has no panel to show");
    }

    private CrossPromoPopup? FindPopup() => runtime.ActiveScene?.FindFirst<CrossPromoPopup>();
}
