using System.Numerics;
using Electoral.Engine;

namespace Electoral.Packages;

/// <summary>
/// An HSV colour picker: a saturation/value square and a hue strip, each with a small handle, a preview swatch and
/// the colour as hex text. Pressing inside a field and dragging picks the colour; the drag keeps working while the
/// pointer leaves the field, until the button is released.
/// <para>
/// Setting <see cref="CurrentColor"/> to a colour that differs (see <see cref="Color.Approximately"/>) from the one
/// held stores it, redraws the control and raises <see cref="ColorChanged"/>; an equal colour does nothing.
/// <see cref="ColorChanged"/> is raised on every change the user makes and once when the control starts.
/// </para>
/// </summary>
public sealed class HsvColorPicker : Component
{
    private enum Drag { None, SaturationValue, Hue }

    private Color color = Color.White;
    private float hue, saturation, value = 1f;
    private Drag drag;

    /// <summary>Raised with the new RGBA colour.</summary>
    public event Action<Color>? ColorChanged;

    public UiGradient? SaturationValueField { get; set; }

    public UiGradient? HueField { get; set; }

    /// <summary>The handle on the square, a child of the square's object (moved by its anchor).</summary>
    public UiRect? SaturationValueHandle { get; set; }

    /// <summary>The handle on the hue strip, a child of the strip's object.</summary>
    public UiRect? HueHandle { get; set; }

    public UiImage? Preview { get; set; }

    public UiLabel? HexText { get; set; }

    public float Hue => hue;

    public float Saturation => saturation;

    public float Value => value;

    public Color CurrentColor
    {
        get => color;
        set
        {
            if (Color.Approximately(value, color)) return;
            color = value;
            (hue, saturation, this.value) = Hsv.FromColor(value, (hue, saturation, this.value));
            Redraw();
            ColorChanged?.Invoke(color);
        }
    }

    protected override void OnCreated() => Redraw();

    protected override void OnStart()
    {
        Redraw();
        ColorChanged?.Invoke(color);
    }

    protected override void OnFrame()
    {
        var pointer = Input.PointerPosition;
        if (Input.PrimaryDown) drag = TakesPresses() ? PartAt(pointer) : Drag.None;
        if (!Input.PrimaryHeld) { drag = Drag.None; return; }
        switch (drag)
        {
            case Drag.SaturationValue when Field(SaturationValueField) is { } r:
                Pick(hue, Fraction(pointer.X, r.X, r.Width), 1f - Fraction(pointer.Y, r.Y, r.Height));
                break;
            case Drag.Hue when Field(HueField) is { } r:
                Pick(Fraction(pointer.Y, r.Y, r.Height), saturation, value);
                break;
        }
    }

    /// <summary>A pick by the user: the parts are kept as chosen (a grey keeps its hue), the alpha stays.</summary>
    private void Pick(float h, float s, float v)
    {
        hue = h;
        saturation = s;
        value = v;
        var picked = Hsv.ToColor(h, s, v, color.a);
        bool changed = !Color.Approximately(picked, color);
        if (changed) color = picked;
        Redraw();
        if (changed) ColorChanged?.Invoke(color);
    }

    private Drag PartAt(Vector2 p)
    {
        if (Field(SaturationValueField) is { } sv && sv.Contains(p)) return Drag.SaturationValue;
        if (Field(HueField) is { } h && h.Contains(p)) return Drag.Hue;
        return Drag.None;
    }

    /// <summary>False while a group above the control passes presses through (for example while its panel fades out).</summary>
    private bool TakesPresses()
    {
        for (var o = Object; o is not null; o = o.Parent)
            if (o.Get<UiGroup>() is { BlocksPointer: false }) return false;
        return true;
    }

    private static Rect? Field(UiGradient? field) =>
        field is not null && field.Object.ActiveInHierarchy && field.Object.Get<UiRect>() is { } rect ? rect.ScreenRect : null;

    private static float Fraction(float at, float start, float length) =>
        length <= 0 ? 0 : Math.Clamp((at - start) / length, 0f, 1f);

    private void Redraw()
    {
        if (SaturationValueField is not null) SaturationValueField.Hue = hue;
        if (SaturationValueHandle is not null) SaturationValueHandle.Anchor = new Vector2(saturation, 1f - value);
        if (HueHandle is not null) HueHandle.Anchor = new Vector2(0.5f, hue);
        if (Preview is not null) Preview.Color = color.WithAlpha(1f);
        if (HexText is not null) HexText.Text = color.ToHex();
    }

    /// <summary>
    /// Builds a picker under <paramref name="parent"/>: the square on the left, the hue strip on the right and a row
    /// with the preview and the hex text below them, filling <paramref name="size"/> (reference units) from the
    /// parent's top left corner plus <paramref name="offset"/>.
    /// </summary>
    public static HsvColorPicker Create(SceneObject parent, string name, Vector2 offset, Vector2 size, Color textColor)
    {
        const float strip = 32, gap = 16, row = 40;
        var root = parent.AddChild(name);
        root.Add(new UiRect { Anchor = Vector2.Zero, Pivot = Vector2.Zero, Offset = offset, Size = size });
        var picker = root.Add(new HsvColorPicker());

        float fieldHeight = size.Y - row - 12;
        var square = Part(root, "SaturationValue", Vector2.Zero, new Vector2(size.X - strip - gap, fieldHeight));
        picker.SaturationValueField = square.Add(new UiGradient { Kind = GradientKind.SaturationValue });
        picker.SaturationValueHandle = Handle(square, "Handle", new Vector2(14, 14), 1f);

        var hues = Part(root, "Hue", new Vector2(size.X - strip, 0), new Vector2(strip, fieldHeight));
        picker.HueField = hues.Add(new UiGradient { Kind = GradientKind.HueVertical });
        picker.HueHandle = Handle(hues, "Handle", new Vector2(strip + 8, 7), 0.6f);

        var preview = root.AddChild("Preview");
        preview.Add(new UiRect { Anchor = new Vector2(0, 1), Pivot = new Vector2(0, 1), Size = new Vector2(row, row) });
        picker.Preview = preview.Add(new UiImage { Roundness = 0.3f, Border = new Color(1, 1, 1, 0.6f), BlocksPresses = false });

        var hex = root.AddChild("Hex");
        hex.Add(new UiRect { Anchor = new Vector2(0, 1), Pivot = new Vector2(0, 1), Offset = new Vector2(row + 12, 0), Size = new Vector2(110, row) });
        picker.HexText = hex.Add(new UiLabel { FontSize = 18, Color = textColor, Align = TextAlign.Left, Bold = true });

        picker.Redraw();
        return picker;
    }

    private static SceneObject Part(SceneObject parent, string name, Vector2 offset, Vector2 size)
    {
        var o = parent.AddChild(name);
        o.Add(new UiRect { Anchor = Vector2.Zero, Pivot = Vector2.Zero, Offset = offset, Size = size });
        o.Add<ColorField>();
        return o;
    }

    /// <summary>A white ring with a dark ring around it, readable on light and dark colours alike.</summary>
    private static UiRect Handle(SceneObject field, string name, Vector2 size, float roundness)
    {
        var o = field.AddChild(name);
        var rect = o.Add(new UiRect { Pivot = new Vector2(0.5f, 0.5f), Size = size + new Vector2(4, 4) });
        o.Add(new UiImage { Color = Color.Clear, Border = new Color(0, 0, 0, 0.55f), Roundness = roundness, BlocksPresses = false });
        var inner = o.AddChild("Ring");
        inner.Add(new UiRect { Stretch = true, Inset = 2 });
        inner.Add(new UiImage { Color = Color.Clear, Border = Color.White, Roundness = roundness, BlocksPresses = false });
        return rect;
    }
}
