using System.Numerics;

namespace Electoral.Engine;

/// <summary>
/// A camera looking down the negative z axis at the map plane, with y up and x to the right.
/// Perspective cameras use the vertical field of view; orthographic ones the half-height <see cref="OrthographicSize"/>.
/// </summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set { if (field == value) return; field = value; MarkVisualChange(); } } = 60f;

    public float OrthographicSize { get; set { if (field == value) return; field = value; MarkVisualChange(); } } = 5f;

    public bool Orthographic { get; set { if (field == value) return; field = value; MarkVisualChange(); } }

    public Color Background { get; set { if (field == value) return; field = value; MarkVisualChange(); } } = Color.Black;

    /// <summary>The material whose colour fills the background behind the map, if any.</summary>
    public Material? BackgroundMaterial { get; set { if (field == value) return; field = value; MarkVisualChange(); } }

    /// <summary>Width over height of the screen the camera draws to.</summary>
    public float Aspect => Screen is { } screen ? (float)screen.ScreenWidth / Math.Max(1, screen.ScreenHeight) : 16f / 9f;

    public Vector3 Position
    {
        get => Object.Position;
        set => Object.Position = value;
    }

    /// <summary>The screen size comes from the input of the runtime this camera's scene belongs to.</summary>
    private InputState? Screen => gameObjectOrNull?.Scene.Runtime.Input;

    private InputState ScreenOrThrow => Screen ?? throw new InvalidOperationException("the camera is not in a scene");

    /// <summary>The ray from the camera through a screen point (pixels, origin top left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var (nx, ny) = Ndc(screen);
        var p = Position;
        if (Orthographic)
            return new Ray(new Vector3(p.X + nx * OrthographicSize * Aspect, p.Y + ny * OrthographicSize, p.Z), -Vector3.UnitZ);
        float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        return new Ray(p, Vector3.Normalize(new Vector3(nx * t * Aspect, ny * t, -1f)));
    }

    /// <summary>Where a world point shows on the screen (pixels, origin top left); false when it is behind the camera.</summary>
    public bool WorldToScreen(Vector3 world, out Vector2 screen)
    {
        var p = Position;
        var d = world - p;
        float nx, ny;
        if (Orthographic)
        {
            nx = d.X / (OrthographicSize * Aspect);
            ny = d.Y / OrthographicSize;
        }
        else
        {
            float depth = -d.Z;
            if (depth <= 1e-6f) { screen = default; return false; }
            float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
            nx = d.X / (depth * t * Aspect);
            ny = d.Y / (depth * t);
        }
        var input = ScreenOrThrow;
        screen = new Vector2((nx + 1f) * 0.5f * input.ScreenWidth, (1f - ny) * 0.5f * input.ScreenHeight);
        return true;
    }

    /// <summary>World units per screen pixel at the map plane (z = 0).</summary>
    public float WorldUnitsPerPixel()
    {
        var h = ScreenOrThrow.ScreenHeight;
        if (Orthographic) return 2f * OrthographicSize / h;
        return 2f * MathF.Abs(Position.Z) * MathF.Tan(FieldOfView * MathF.PI / 360f) / h;
    }

    private (float, float) Ndc(Vector2 screen)
    {
        var input = ScreenOrThrow;
        return (screen.X / input.ScreenWidth * 2f - 1f, 1f - screen.Y / input.ScreenHeight * 2f);
    }
}
