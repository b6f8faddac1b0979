using System.Numerics;

namespace Electoral.Engine;

/// <summary>
/// A layout rectangle. Its pivot sits at <see cref="Anchor"/> (a point of the parent rectangle, 0..1, y down)
/// plus <see cref="Offset"/>; <see cref="Size"/> and the offset are in reference units. With <see cref="Stretch"/>
/// the rectangle fills its parent minus <see cref="Inset"/> on every side.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 Anchor { get; set { if (field == value) return; field = value; Moved(); } } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set { if (field == value) return; field = value; Moved(); } } = new(0.5f, 0.5f);

    public Vector2 Offset { get; set { if (field == value) return; field = value; Moved(); } }

    public Vector2 Size { get; set { if (field == value) return; field = value; Moved(); } } = new(100, 30);

    public bool Stretch { get; set { if (field == value) return; field = value; Moved(); } }

    public float Inset { get; set { if (field == value) return; field = value; Moved(); } }

    public Canvas? Canvas
    {
        get
        {
            for (var o = Object; o is not null; o = o.Parent)
                if (o.Get<Canvas>() is { } c) return c;
            return null;
        }
    }

    private UiRect? ParentRect => Object.Parent?.Rect;

    private Rect ParentScreenRect(out float scale)
    {
        var canvas = Canvas;
        scale = canvas?.ScaleFactor ?? 1f;
        if (ParentRect is { } p) return p.ScreenRect;
        if (canvas is not null) return canvas.ScreenRect;
        var input = Input;
        return new Rect(0, 0, input.ScreenWidth, input.ScreenHeight);
    }

    // Counts this rectangle's own layout changes; its place is worked out again only when they, its parent's place,
    // the canvas's scale or the screen changed.
    private int changes;
    private long checkedAt = -1;
    private int checkedWidth, checkedHeight;
    private Rect laidOut;
    // Grows whenever laidOut takes another value: the rectangles inside this one compare it with what they last saw.
    private int generation;
    private (int Changes, UiRect? Parent, int ParentGeneration, float Scale) laidOutFrom = (-1, null, 0, float.NaN);
    // The parent's rectangle and the canvas, looked up again when a component was added to the scene.
    private int foundWith = -1;
    private UiRect? parentRect;
    private Canvas? canvas;

    private void Moved()
    {
        changes++;
        MarkLayoutChange();
    }

    /// <summary>
    /// The rectangle on the screen, in pixels with the origin at the top left. Checked again only after something that
    /// may move an element (<see cref="Runtime.LayoutVersion"/>) or a new screen size, and then worked out again only
    /// when this rectangle's own layout, its parent's place or the canvas's scale changed, so a press that searches the
    /// whole interface costs one step per element.
    /// </summary>
    public Rect ScreenRect
    {
        get
        {
            if (gameObjectOrNull is not { } o) return Layout();
            var runtime = o.Scene.Runtime;
            long version = runtime.LayoutVersion;
            var input = runtime.Input;
            if (version == checkedAt && input.ScreenWidth == checkedWidth && input.ScreenHeight == checkedHeight) return laidOut;
            int added = o.Scene.AllComponents.Count;
            if (added != foundWith)
            {
                parentRect = ParentRect;
                canvas = Canvas;
                foundWith = added;
            }
            float scale = canvas?.ScaleFactor ?? 1f;
            Rect parent;
            if (parentRect is { } p) parent = p.ScreenRect;
            else if (canvas is not null) parent = canvas.ScreenRect;
            else parent = new Rect(0, 0, input.ScreenWidth, input.ScreenHeight);
            // The screen's size reaches a rectangle inside another only through its parent's place and the scale.
            var from = (changes, parentRect, parentRect?.generation ?? 0, scale);
            if (parentRect is not null ? from != laidOutFrom : from != laidOutFrom || input.ScreenWidth != checkedWidth || input.ScreenHeight != checkedHeight)
            {
                var next = Layout(parent, scale);
                if (!next.Equals(laidOut)) generation++;
                laidOut = next;
                laidOutFrom = from;
            }
            (checkedAt, checkedWidth, checkedHeight) = (version, input.ScreenWidth, input.ScreenHeight);
            return laidOut;
        }
    }

    private Rect Layout()
    {
        var parent = ParentScreenRect(out var scale);
        return Layout(parent, scale);
    }

    private Rect Layout(Rect parent, float scale)
    {
        if (Stretch)
            return new Rect(parent.X + Inset * scale, parent.Y + Inset * scale, parent.Width - 2 * Inset * scale, parent.Height - 2 * Inset * scale);
        var size = Size * scale;
        var pivotAt = new Vector2(parent.X + Anchor.X * parent.Width, parent.Y + Anchor.Y * parent.Height) + Offset * scale;
        return new Rect(pivotAt.X - Pivot.X * size.X, pivotAt.Y - Pivot.Y * size.Y, size.X, size.Y);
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
