namespace Electoral.Engine;

/// <summary>
/// Marks an interface part that only pictures show (a legend, a caption): hidden in the window, shown while a
/// picture is drawn. <see cref="Preparing"/> runs first, so the part can say what the picture shows at that moment.
/// </summary>
public sealed class PictureOnly : Component
{
    public Action? Preparing { get; set; }
}
