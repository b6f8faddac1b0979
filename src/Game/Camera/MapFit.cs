using System.Numerics;
using Electoral.Engine;

namespace Electoral.Game;

/// <summary>
/// Fits the whole map into the part of the window the interface leaves free: below the bars and strips docked at
/// the top, above those docked at the bottom, right of the column docked at the left and left of the panels docked at
/// the right. The map's home view (what
/// Fit and 0 go back to) is that fit; when the window's size or the docked parts change, the home view is worked out
/// again and the camera keeps its place relative to it, so a zoomed or panned view stays where the user put it.
/// </summary>
public sealed class MapFit : Component
{
    /// <summary>Space between the map and the docked parts, in the canvas's reference units.</summary>
    public const float Margin = 10;

    public SceneObject? Map { get; set; }

    public IReadOnlyList<UiRect> Above { get; set; } = [];

    public IReadOnlyList<UiRect> Below { get; set; } = [];

    public IReadOnlyList<UiRect> Beside { get; set; } = [];

    /// <summary>Panels docked at the window's right edge: the map stays left of them.</summary>
    public IReadOnlyList<UiRect> Right { get; set; } = [];

    /// <summary>The view the map fits in, the one Fit goes back to.</summary>
    public Vector3 Home { get; private set; }

    private Rect? worldBounds;
    private Rect fittedTo;
    private (int, int) fittedAt;

    protected override void OnFrame()
    {
        if (Scene.MainCamera is not { } camera) return;
        var free = FreeArea();
        if (free == fittedTo && fittedAt == (Input.ScreenWidth, Input.ScreenHeight)) return;
        var before = Home;
        Apply(camera, free);
        // The view moves with its home: same offset and zoom relative to the fitted view.
        var p = camera.Position;
        float ratio = before.Z > 0 ? Home.Z / before.Z : 1;
        camera.Position = new Vector3(Home.X + (p.X - before.X) * ratio, Home.Y + (p.Y - before.Y) * ratio, Home.Z);
        camera.Object.Get<CameraKeys>()?.Rebase(Home);
        camera.Object.Get<EnhancedCameraControl>()?.Rebase(Home);
    }

    /// <summary>Puts the camera at the home view for the window as it is now (while the scene is built).</summary>
    public void FitNow()
    {
        if (Scene.MainCamera is not { } camera) return;
        Apply(camera, FreeArea());
        camera.Position = Home;
    }

    private void Apply(Camera camera, Rect free)
    {
        fittedTo = free;
        fittedAt = (Input.ScreenWidth, Input.ScreenHeight);
        worldBounds ??= MapBounds();
        Home = HomeFor(worldBounds.Value, free, camera.FieldOfView, Input.ScreenWidth, Input.ScreenHeight);
    }

    /// <summary>The window less the docked parts and a margin, in pixels; never thinner than a tenth of the window.</summary>
    public Rect FreeArea()
    {
        // Indexed loops: this runs every frame and allocates nothing.
        float w = Input.ScreenWidth, h = Input.ScreenHeight;
        float top = 0, bottom = h, left = 0, right = w, scale = 1;
        for (int i = 0; i < Above.Count; i++) (top, scale) = (MathF.Max(top, Above[i].ScreenRect.Bottom), Scale(Above[i]));
        for (int i = 0; i < Below.Count; i++) bottom = MathF.Min(bottom, Below[i].ScreenRect.Y);
        for (int i = 0; i < Beside.Count; i++) left = MathF.Max(left, Beside[i].ScreenRect.Right);
        // The labels of the callout boxes at the map's right edge run a little past the boxes: more room there.
        for (int i = 0; i < Right.Count; i++) right = MathF.Min(right, Right[i].ScreenRect.X - 2 * Margin * scale);
        float margin = Margin * scale;
        top += margin;
        bottom -= margin;
        left += margin;
        right -= margin;
        if (right - left < w / 10) (left, right) = (0, w);
        if (bottom - top < h / 10) (top, bottom) = (0, h);
        return new Rect(left, top, right - left, bottom - top);
    }

    private static float Scale(UiRect rect) => rect.Canvas?.ScaleFactor ?? 1f;

    /// <summary>
    /// Where a camera looking down at the map with this vertical field of view shows <paramref name="world"/> as
    /// large as fits in <paramref name="free"/> (pixels of a window of the given size): centred in it from top to
    /// bottom, and across on the window's middle (under the title) where the map fits there, else as near as it fits.
    /// </summary>
    public static Vector3 HomeFor(Rect world, Rect free, float fieldOfView, int screenWidth, int screenHeight)
    {
        float t = MathF.Tan(fieldOfView * MathF.PI / 360f);
        // Pixels per world unit at the map plane.
        float k = MathF.Min(free.Width / MathF.Max(world.Width, 1e-3f), free.Height / MathF.Max(world.Height, 1e-3f));
        float z = screenHeight / (2f * t * k);
        var c = world.Center;
        float half = world.Width * k / 2;
        float x = Math.Clamp(screenWidth / 2f, free.X + half, MathF.Max(free.X + half, free.Right - half));
        return new Vector3(c.X - (x - screenWidth / 2f) / k, c.Y + (free.Center.Y - screenHeight / 2f) / k, z);
    }

    /// <summary>The world rectangle every shape of the map covers (regions, callout boxes, leader lines).</summary>
    private Rect MapBounds()
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var renderer in Scene.FindAll<Renderer>())
        {
            if (renderer.Mesh is not { } mesh || !Under(renderer.Object, Map)) continue;
            var at = renderer.Object.Position;
            var scale = renderer.Object.Scale;
            var b = mesh.Bounds;
            minX = MathF.Min(minX, at.X + b.X * scale.X);
            maxX = MathF.Max(maxX, at.X + b.Right * scale.X);
            minY = MathF.Min(minY, at.Y + b.Y * scale.Y);
            maxY = MathF.Max(maxY, at.Y + b.Bottom * scale.Y);
        }
        return minX > maxX ? new Rect(-8, -5, 16, 10) : new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    private static bool Under(SceneObject o, SceneObject? root)
    {
        if (root is null) return true;
        for (var p = o; p is not null; p = p.Parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }
}
