using System.Numerics;
using Electoral.Engine;

namespace Electoral.Game;

/// <summary>Small helpers that build canvas elements in reference units (1280×720, y down).</summary>
public static class UiBuilder
{
    public static SceneObject Canvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var o = scene.CreateObject(name);
        o.Add(new Canvas { SortOrder = sortOrder });
        return o;
    }

    public static SceneObject Rect(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size)
    {
        var o = parent.AddChild(name);
        o.Add(new UiRect { Anchor = anchor, Pivot = pivot, Offset = offset, Size = size });
        return o;
    }

    public static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size, Color color, float roundness = 0.2f)
    {
        var o = Rect(parent, name, anchor, pivot, offset, size);
        o.Add(new UiImage { Color = color, Roundness = roundness });
        return o;
    }

    public static UiLabel Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size,
        float fontSize = 18, Color? color = null, TextAlign align = TextAlign.Center, bool bold = false)
    {
        var o = Rect(parent, name, anchor, pivot, offset, size);
        return o.Add(new UiLabel { Text = text, FontSize = fontSize, Color = color ?? Theme.Text, Align = align, Bold = bold });
    }

    /// <summary>A filling label inside an existing element.</summary>
    public static UiLabel FillLabel(SceneObject parent, string text, float fontSize = 18, Color? color = null, bool bold = false, TextAlign align = TextAlign.Center)
    {
        var o = parent.AddChild("Text");
        o.Add(new UiRect { Stretch = true });
        return o.Add(new UiLabel { Text = text, FontSize = fontSize, Color = color ?? Theme.Text, Bold = bold, Align = align });
    }

    public static UiButton Button(SceneObject parent, string name, string text, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size,
        Action onClick, Color? normal = null, float fontSize = 17)
    {
        var o = Rect(parent, name, anchor, pivot, offset, size);
        var baseColor = normal ?? Theme.Button;
        o.Add(new UiImage { Color = baseColor, Roundness = 0.35f });
        var button = o.Add(new UiButton { OnClick = onClick, Normal = baseColor, Hover = Lighten(baseColor) });
        FillLabel(o, text, fontSize, bold: true);
        return button;
    }

    public static Color Lighten(Color c, float amount = 0.12f) =>
        new(MathF.Min(1, c.r + amount), MathF.Min(1, c.g + amount), MathF.Min(1, c.b + amount), c.a);

    public static Vector2 V(float x, float y) => new(x, y);
}
