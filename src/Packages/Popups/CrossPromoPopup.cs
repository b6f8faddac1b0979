using Electoral.Engine;

namespace Electoral.Packages;

/// <summary>The cross-promotion panel of a scene: sits on the panel's root object, hidden until shown.</summary>
public sealed class CrossPromoPopup : Component
{
    public bool Visible => Object.ActiveSelf;

    public int TimesShown { get; private set; }

    public void Show()
    {
        TimesShown++;
        Object.SetActive(true);
        Object.SetAsLastSibling();
    }

    public void Hide() => Object.SetActive(false);
}
