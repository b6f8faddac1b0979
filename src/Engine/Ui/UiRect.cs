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

    // The place on the screen, kept until this rectangle or one around it changes (each one's setters forget the
    // places of the rectangles inside it), a component is added, the canvas's scale may have changed
    // (Runtime.LayoutVersion) or the screen's size changes.
    private bool laidOutKept;
    private long laidOutAt = -1;
    private int laidOutWidth, laidOutHeight;
    private Rect laidOut;

    private void Moved()
    {
        if (gameObjectOrNull is not { } o) return;
        laidOutKept = false;
        ForgetWithin(o);
        o.Scene.Runtime.MarkVisualChange();
    }

    private static void ForgetWithin(SceneObject o)
    {
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var comps = children[i].Components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is UiRect r) r.laidOutKept = false;
            ForgetWithin(children[i]);
        }
    }

    /// <summary>
    /// The rectangle on the screen, in pixels with the origin at the top left. Worked out again only after a change to
    /// it or a rectangle around it, a component added, a change to the canvas's scale or a new screen size, so a press
    /// that searches the whole interface costs one step per element.
    /// </summary>
    public Rect ScreenRect
    {
        get
        {
            if (gameObjectOrNull is not { } o) return Layout();
            var runtime = o.Scene.Runtime;
            long version = runtime.LayoutVersion;
            var input = runtime.Input;
            if (laidOutKept && version == laidOutAt && input.ScreenWidth == laidOutWidth && input.ScreenHeight == laidOutHeight) return laidOut;
            laidOut = Layout();
            (laidOutAt, laidOutWidth, laidOutHeight, laidOutKept) = (version, input.ScreenWidth, input.ScreenHeight, true);
            return laidOut;
        }
    }

    private Rect Layout()
    {
        var parent = ParentScreenRect(out var scale);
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
