using System.Numerics;

namespace Electoral.Engine;

/// <summary>A text on the canvas, centred vertically in its rectangle.</summary>
public sealed class UiLabel : Component
{
    public string Text { get; set; } = "";

    public float FontSize { get; set; } = 20;

    public Color Color { get; set; } = Color.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public bool Bold { get; set; }
}
