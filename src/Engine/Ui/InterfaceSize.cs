namespace Electoral.Engine;

/// <summary>
/// How large the interface is drawn, for every canvas of a runtime: it follows the window (smaller windows shrink the
/// whole layout to fit; larger ones grow it, more slowly than the window, so the map gains room) and the user's size
/// (<see cref="Steps"/>). However large the size, the canvas keeps at least its reference area (1280×720 units), so
/// every panel's layout holds at any window and any size, and panels added later inherit the scale with nothing of
/// their own.
/// </summary>
public sealed class InterfaceSize : IRuntimeService<InterfaceSize>
{
    /// <summary>The sizes a user picks from, as factors (100 %, 125 %, 150 %, 200 %).</summary>
    public static readonly float[] Steps = [1f, 1.25f, 1.5f, 2f];

    /// <summary>How much of a window's growth beyond the reference size the interface follows.</summary>
    private const float Growth = 1f / 4f;

    private readonly Runtime runtime;

    private InterfaceSize(Runtime runtime) => this.runtime = runtime;

    public static InterfaceSize Create(Runtime runtime) => new(runtime);

    /// <summary>The user's size, 1 for 100 %; values outside 1..2 are brought into that range.</summary>
    public float Factor
    {
        get;
        set
        {
            value = float.IsFinite(value) ? Math.Clamp(value, 1f, 2f) : 1f;
            if (field == value) return;
            field = value;
            runtime.MarkLayoutChange();
        }
    } = 1f;

    /// <summary>
    /// Pixels per screen pixel of the layout: 2 while a picture is drawn at twice the window's size, so the picture
    /// shows the window's layout, only sharper.
    /// </summary>
    public float Density
    {
        get;
        set
        {
            value = float.IsFinite(value) && value > 0 ? value : 1f;
            if (field == value) return;
            field = value;
            runtime.MarkLayoutChange();
        }
    } = 1f;

    /// <summary>The canvas's scale for this screen: pixels per reference unit.</summary>
    public float ScaleFor(float screenWidth, float screenHeight, float referenceWidth, float referenceHeight) =>
        Scale(screenWidth / Density, screenHeight / Density, referenceWidth, referenceHeight, Factor) * Density;

    /// <summary>
    /// The scale of a canvas of the given reference size in a window of the given size at a user's size: the fit of
    /// the reference area when the window is smaller, a quarter of the growth beyond it when larger, times the user's
    /// size, and never more than the fit (the reference area always fits in the window).
    /// </summary>
    public static float Scale(float screenWidth, float screenHeight, float referenceWidth, float referenceHeight, float factor)
    {
        float fit = MathF.Min(screenWidth / referenceWidth, screenHeight / referenceHeight);
        if (!(fit > 0)) return 0;
        float grown = fit <= 1 ? fit : 1 + (fit - 1) * Growth;
        return MathF.Min(grown * factor, fit);
    }
}
