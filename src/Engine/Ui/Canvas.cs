using System.Numerics;

namespace Electoral.Engine;

/// <summary>
/// A screen-space canvas: its children are laid out in reference units and scaled to the screen by
/// <see cref="ScaleFactor"/>, so the layout keeps its proportions at any window size.
/// </summary>
public sealed class Canvas : Component
{
    public float ReferenceWidth { get; set { if (field == value) return; field = value; MarkVisualChange(); } } = 1280;

    public float ReferenceHeight { get; set { if (field == value) return; field = value; MarkVisualChange(); } } = 720;

    /// <summary>Draw order among canvases: higher draws on top and receives presses first.</summary>
    public int SortOrder { get; set { if (field == value) return; field = value; MarkVisualChange(); } }

    public float ScaleFactor
    {
        get
        {
            var input = Input;
            return MathF.Min(input.ScreenWidth / ReferenceWidth, input.ScreenHeight / ReferenceHeight);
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
