using Electoral.Engine;

namespace Electoral.Game;

/// <summary>
/// The list of keys, on the popup canvas: "?" (or F1, or the "?" button) opens and closes it, Esc closes it, and so
/// does a press beside its card (a press used up by the closing).
/// </summary>
public sealed class KeysHelp : Component, IOutsidePressTarget
{
    public SceneObject? Panel;

    /// <summary>The card in the dimmed screen; a press outside it closes the list.</summary>
    public UiRect? Card;

    public bool Open => Panel is { ActiveSelf: true };

    public void Toggle()
    {
        if (Panel is null) return;
        Panel.SetActive(!Panel.ActiveSelf);
        if (Panel.ActiveSelf) Panel.SetAsLastSibling();
    }

    public void Hide() => Panel?.SetActive(false);

    public bool TakeOutsidePress(System.Numerics.Vector2 point)
    {
        if (!Open || Card is null || Card.ContainsScreenPoint(point)) return false;
        Hide();
        return true;
    }

    protected override void OnFrame()
    {
        for (int i = Input.KeyPresses(Key.Help); i > 0; i--) Toggle();
    }
}
