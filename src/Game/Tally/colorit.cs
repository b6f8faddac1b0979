using Electoral.Engine;

namespace Electoral.Game;

/// <summary>Sits on the map background and writes debug-log lines: on start, on a press that lands on it, and from its button.</summary>
public sealed class colorit : Component
{
    protected override void OnStart() => Log.Info("go");

    protected override void OnFrame()
    {
        if (!Input.PrimaryDown || Scene.MainCamera is not { Alive: true } camera) return;
        // The nearest collider takes the ray, so a press on a region tile in front of the background does not count.
        var hit = Physics.Raycast(Scene, camera.ScreenPointToRay(Input.PointerPosition));
        if (hit is not null && hit.Object == Object) Log.Info("Game object clicked!");
    }

    public void gooo() => Log.Info("gommmmmmm");
}
