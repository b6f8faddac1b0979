using System.Numerics;

namespace Electoral.Engine;

/// <summary>
/// A screen-space canvas: its children are laid out in reference units and scaled to the screen by
/// <see cref="ScaleFactor"/> (the runtime's <see cref="InterfaceSize"/>: the window's size and the user's size), so the
/// layout keeps its proportions at any window size.
/// </summary>
public sealed class Canvas : Component
{
    public float ReferenceWidth { get; set { if (field == value) return; field = value; MarkLayoutChange(); } } = 1280;

    public float ReferenceHeight { get; set { if (field == value) return; field = value; MarkLayoutChange(); } } = 720;

    /// <summary>Draw order among canvases: higher draws on top and receives presses first.</summary>
    public int SortOrder { get; set { if (field == value) return; field = value; MarkVisualChange(); } }

    private long scaledAt = -1;
    private int scaledWidth, scaledHeight;
    private float scale;

    public float ScaleFactor
    {
        get
        {
            var input = Input;
            if (gameObjectOrNull is not { } o) return InterfaceSize.Scale(input.ScreenWidth, input.ScreenHeight, ReferenceWidth, ReferenceHeight, 1);
            // Kept while neither the screen nor anything of the layout (the reference size, the interface's size) changed.
            var runtime = o.Scene.Runtime;
            if (runtime.LayoutVersion == scaledAt && input.ScreenWidth == scaledWidth && input.ScreenHeight == scaledHeight) return scale;
            scale = runtime.Service<InterfaceSize>().ScaleFor(input.ScreenWidth, input.ScreenHeight, ReferenceWidth, ReferenceHeight);
            (scaledAt, scaledWidth, scaledHeight) = (runtime.LayoutVersion, input.ScreenWidth, input.ScreenHeight);
            return scale;
        }
    }

    public Rect ScreenRect
    {
        get
        {
            var input = Input;
            return new Rect(0, 0, input.ScreenWidth, input.ScreenHeight);
        }
    }
}
