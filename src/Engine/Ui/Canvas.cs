using System.Numerics;

namespace Electoral.Engine;

/// <summary>
/// A screen-space canvas: its children are laid out in reference units and scaled to the screen by
/// <see cref="ScaleFactor"/>, so the layout keeps its proportions at any window size.
/// </summary>
public sealed class Canvas : Component
{
    public float ReferenceWidth { get; set; } = 1280;

    public float ReferenceHeight { get; set; } = 720;

    /// <summary>Draw order among canvases: higher draws on top and receives presses first.</summary>
    public int SortOrder { get; set; }

    public float ScaleFactor
    {
        get
        {
            var input = Runtime.Current.Input;
            return MathF.Min(input.ScreenWidth / ReferenceWidth, input.ScreenHeight / ReferenceHeight);
        }
    }

    public Rect ScreenRect
    {
        get
        {
            var input = Runtime.Current.Input;
            return new Rect(0, 0, input.ScreenWidth, input.ScreenHeight);
        }
    }
}

/// <summary>
/// A layout rectangle. Its pivot sits at <see cref="Anchor"/> (a point of the parent rectangle, 0..1, y down)
/// plus <see cref="Offset"/>; <see cref="Size"/> and the offset are in reference units. With <see cref="Stretch"/>
/// the rectangle fills its parent minus <see cref="Inset"/> on every side.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 Offset { get; set; }

    public Vector2 Size { get; set; } = new(100, 30);

    public bool Stretch { get; set; }

    public float Inset { get; set; }

    public Canvas? Canvas
    {
        get
        {
            for (var o = Object; o is not null; o = o.Parent)
                if (o.Get<Canvas>() is { } c) return c;
            return null;
        }
    }

    private UiRect? ParentRect => Object.Parent?.Get<UiRect>();

    private Rect ParentScreenRect(out float scale)
    {
        var canvas = Canvas;
        scale = canvas?.ScaleFactor ?? 1f;
        if (ParentRect is { } p) return p.ScreenRect;
        if (canvas is not null) return canvas.ScreenRect;
        var input = Runtime.Current.Input;
        return new Rect(0, 0, input.ScreenWidth, input.ScreenHeight);
    }

    /// <summary>The rectangle on the screen, in pixels with the origin at the top left.</summary>
    public Rect ScreenRect
    {
        get
        {
            var parent = ParentScreenRect(out var scale);
            if (Stretch)
                return new Rect(parent.X + Inset * scale, parent.Y + Inset * scale, parent.Width - 2 * Inset * scale, parent.Height - 2 * Inset * scale);
            var size = Size * scale;
            var pivotAt = new Vector2(parent.X + Anchor.X * parent.Width, parent.Y + Anchor.Y * parent.Height) + Offset * scale;
            return new Rect(pivotAt.X - Pivot.X * size.X, pivotAt.Y - Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The pivot's place on the screen; setting it moves the rectangle there.</summary>
    public Vector2 Position
    {
        get
        {
            var r = ScreenRect;
            return new Vector2(r.X + Pivot.X * r.Width, r.Y + Pivot.Y * r.Height);
        }
        set
        {
            var delta = value - Position;
            var scale = Canvas?.ScaleFactor ?? 1f;
            if (scale > 0) Offset += delta / scale;
        }
    }

    public bool ContainsScreenPoint(Vector2 p) => ScreenRect.Contains(p);
}

public enum TextAlign { Left, Center, Right }

/// <summary>A text on the canvas, centred vertically in its rectangle.</summary>
public sealed class UiLabel : Component
{
    public string Text { get; set; } = "";

    public float FontSize { get; set; } = 20;

    public Color Color { get; set; } = Color.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public bool Bold { get; set; }
}

/// <summary>A filled (optionally rounded) rectangle on the canvas; it takes presses when <see cref="BlocksPresses"/>.</summary>
public sealed class UiImage : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Corner roundness 0..1.</summary>
    public float Roundness { get; set; }

    public Color? Border { get; set; }

    public bool BlocksPresses { get; set; } = true;

    /// <summary>Part of the rectangle drawn, 0..1 (1 draws it whole), from the left or, with <see cref="FillFromRight"/>, from the right.</summary>
    public float DrawnFraction { get; set; } = 1f;

    public bool FillFromRight { get; set; }
}

/// <summary>A pressable button. A press on a button that is not interactable is taken and does nothing.</summary>
public sealed class UiButton : Component
{
    public bool Interactable { get; set; } = true;

    public Action? OnClick { get; set; }

    public Color Normal { get; set; } = new(0.22f, 0.25f, 0.31f);

    public Color Hover { get; set; } = new(0.30f, 0.34f, 0.42f);

    public Color Disabled { get; set; } = new(0.18f, 0.19f, 0.22f, 0.8f);

    internal void Click()
    {
        if (!Interactable || OnClick is null) return;
        OnClick();
    }
}

/// <summary>A group whose flag decides whether its subtree takes pointer presses, with an opacity for its subtree.</summary>
public sealed class UiGroup : Component
{
    public bool BlocksPointer { get; set; } = true;

    public float Alpha { get; set; } = 1f;
}
