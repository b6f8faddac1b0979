using System.Numerics;

namespace Electoral.Engine;

/// <summary>A text on the canvas, centred vertically in its rectangle.</summary>
public sealed class UiLabel : Component
{
    public string Text
    {
        get;
        set
        {
            if (field == value) return;
            var before = field;
            field = value;
            gameObjectOrNull?.Scene.Runtime.MarkTextChange(this, before);
        }
    } = "";

    public float FontSize { get; set { if (field == value) return; field = value; MarkVisualChange(); } } = 20;

    public Color Color { get; set { if (field == value) return; field = value; MarkVisualChange(); } } = Color.White;

    public TextAlign Align { get; set { if (field == value) return; field = value; MarkVisualChange(); } } = TextAlign.Center;

    public bool Bold { get; set { if (field == value) return; field = value; MarkVisualChange(); } }
}
