using Electoral.Engine;

namespace Electoral.Game;

/// <summary>
/// A card shown while the pointer rests on a button (over the button or its text), hidden while a button is held
/// or a panel is open; it is the place for what a button's neighbourhood explains, such as the Grey counter on the
/// Third party button.
/// </summary>
public sealed class ButtonHoverCard : Component
{
    public SceneObject? Button { get; set; }

    public SceneObject? Card { get; set; }

    /// <summary>True while a panel or popup covers the map.</summary>
    public Func<bool> PanelOpen { get; set; } = () => false;

    protected override void OnFrame()
    {
        if (Button is null || Card is null) return;
        var pointer = Input.PointerPosition;
        // The button's own rectangle first (kept between visible changes); the search of the interface only over it.
        bool over = Button.Get<UiRect>() is { } rect && rect.ContainsScreenPoint(pointer)
            && !Input.PrimaryHeld && Input.TouchCount == 0 && Button.ActiveInHierarchy && !PanelOpen()
            && Runtime.TopmostUi(pointer) is { } top && IsWithin(top, Button);
        Card.SetActive(over);
    }

    private static bool IsWithin(SceneObject o, SceneObject root)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }
}
