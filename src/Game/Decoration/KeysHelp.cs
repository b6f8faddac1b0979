using Electoral.Engine;

namespace Electoral.Game;

/// <summary>The list of keys, on the popup canvas: "?" (or F1, or the "?" button) opens and closes it, Esc closes it.</summary>
public sealed class KeysHelp : Component
{
    public SceneObject? Panel;

    public bool Open => Panel is { ActiveSelf: true };

    public void Toggle()
    {
        if (Panel is null) return;
        Panel.SetActive(!Panel.ActiveSelf);
        if (Panel.ActiveSelf) Panel.SetAsLastSibling();
    }

    public void Hide() => Panel?.SetActive(false);

    protected override void OnFrame()
    {
        if (Input.KeyPressed(Key.Help)) Toggle();
    }
}
