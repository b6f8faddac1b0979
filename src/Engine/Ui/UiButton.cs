using System.Numerics;

namespace Electoral.Engine;

/// <summary>A pressable button. A press on a button that is not interactable is taken and does nothing.</summary>
public sealed class UiButton : Component
{
    public bool Interactable { get; set { if (field == value) return; field = value; MarkVisualChange(); } } = true;

    public Action? OnClick { get; set; }

    public Color Normal { get; set { if (field == value) return; field = value; MarkVisualChange(); } } = new(0.22f, 0.25f, 0.31f);

    public Color Hover { get; set { if (field == value) return; field = value; MarkVisualChange(); } } = new(0.30f, 0.34f, 0.42f);

    public Color Disabled { get; set { if (field == value) return; field = value; MarkVisualChange(); } } = new(0.18f, 0.19f, 0.22f, 0.8f);

    internal void Click()
    {
        if (!Interactable || OnClick is null) return;
        OnClick();
    }
}
