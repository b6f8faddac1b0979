using System.Numerics;
using Electoral.Engine;

namespace Electoral.Game;

/// <summary>
/// The map camera's controls, every frame: the scroll wheel and a two-finger pinch change the field of view, the
/// pinch also changes the orthographic size (in the opposite sense, scaled by frame time), and holding the primary
/// button drags the camera within a rectangle fixed when the component starts: the start position plus or minus
/// what an orthographic camera of the start size shows.
/// </summary>
public sealed class EnhancedCameraControl : Component
{
    public float zoomSpeed = 0.1f;
    public float panSpeed = 0.08f;
    public float minZoom = 5f;
    public float maxZoom = 80f;
    public SceneObject? ShowUI;
    public Camera? cam;
    public Vector3 initialPosition;
    public Vector3 minPanLimit;
    public Vector3 maxPanLimit;

    protected override void OnStart()
    {
        cam = Scene.MainCamera ?? Object.Get<Camera>();
        if (cam is null)
        {
            Log.Error($"Camera control on {Object.Name}: the scene has no camera");
            return;
        }
        Rebase(cam.Position);
    }

    /// <summary>The pan rectangle around a start position: plus or minus what an orthographic camera of the start size shows.</summary>
    public void Rebase(Vector3 start)
    {
        if (cam is null) return;
        initialPosition = start;
        float h = cam.OrthographicSize, a = cam.Aspect;
        minPanLimit = new Vector3(initialPosition.X - h * a, initialPosition.Y - h, initialPosition.Z);
        maxPanLimit = new Vector3(initialPosition.X + h * a, initialPosition.Y + h, initialPosition.Z);
    }

    protected override void OnFrame()
    {
        if (cam is null) return;

        ZoomCamera(-Input.Axis(InputState.ScrollWheel), zoomSpeed);

        if (Input.TouchCount == 2)
        {
            var (previous, current) = PinchDistances();
            ZoomCamera(previous - current, zoomSpeed);
        }

        if (Input.PrimaryHeld)
        {
            float dx = Input.Axis(InputState.PointerX), dy = Input.Axis(InputState.PointerY);
            var p = cam.Position;
            cam.Position = ClampPosition(new Vector3(p.X - dx * panSpeed, p.Y - dy * panSpeed, p.Z));
        }

        if (Input.TouchCount == 2)
        {
            var (previous, current) = PinchDistances();
            cam.OrthographicSize = Clamp(cam.OrthographicSize + (current - previous) * zoomSpeed * Time.Delta, minZoom, maxZoom);
        }
    }

    private void ZoomCamera(float increment, float speed)
    {
        if (cam is null) return;
        cam.FieldOfView = Clamp(cam.FieldOfView + increment * speed, minZoom, maxZoom);
    }

    private Vector3 ClampPosition(Vector3 targetPosition) => new(
        Clamp(targetPosition.X, minPanLimit.X, maxPanLimit.X),
        Clamp(targetPosition.Y, minPanLimit.Y, maxPanLimit.Y),
        targetPosition.Z);

    /// <summary>The distance between touches 0 and 1 a frame ago and now, in pixels.</summary>
    private (float previous, float current) PinchDistances()
    {
        var t0 = Input.GetTouch(0);
        var t1 = Input.GetTouch(1);
        float previous = Vector2.Distance(t0.Position - t0.Delta, t1.Position - t1.Delta);
        float current = Vector2.Distance(t0.Position, t1.Position);
        return (previous, current);
    }

    /// <summary>Below the lower bound gives the lower bound, else above the upper gives the upper.</summary>
    private static float Clamp(float value, float lower, float upper) =>
        value < lower ? lower : value > upper ? upper : value;
}
