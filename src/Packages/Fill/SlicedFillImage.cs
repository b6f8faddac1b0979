using Electoral.Engine;

namespace Electoral.Packages;

/// <summary>
/// A fill bar image: shows <see cref="FillAmount"/> (0..1, from the left) of the <see cref="UiImage"/> on its own
/// object. Values outside 0..1 are clamped; the image is touched only when the clamped value changes.
/// </summary>
public sealed class SlicedFillImage : Component
{
    private float fillAmount = 1f;
    private UiImage? image;
    private bool attached;

    public float FillAmount
    {
        get => fillAmount;
        set
        {
            var clamped = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (clamped == fillAmount) return;
            fillAmount = clamped;
            Redraw();
        }
    }

    /// <summary>How many times the image was redrawn with a new fill.</summary>
    public int RedrawCount { get; private set; }

    protected override void OnCreated()
    {
        attached = true;
        Redraw();
    }

    private void Redraw()
    {
        // A fill set before the scene is built is applied once the object's image can be looked up.
        if (!attached) return;
        image ??= Object.Get<UiImage>();
        if (image is null) return;
        image.DrawnFraction = fillAmount;
        RedrawCount++;
    }
}
