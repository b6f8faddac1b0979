using System.Collections;
using Electoral.Engine;

namespace Electoral.Packages;

/// <summary>
/// Runs the packages' completions on the main thread on a later frame, through a routine on a hidden object of the
/// active scene. They end with that scene, like every routine of its components.
/// </summary>
internal sealed class DispatchHost : Component
{
    internal const string ObjectName = "PackageServices";

    /// <summary>Runs the action after the delay; at once when the runtime has no scene to wait in.</summary>
    public static void After(Runtime runtime, float seconds, Action action)
    {
        var scene = runtime.ActiveScene;
        if (scene is null)
        {
            action();
            return;
        }
        var host = scene.FindFirst<DispatchHost>() ?? scene.CreateObject(ObjectName).Add(new DispatchHost());
        host.StartRoutine(Delayed(seconds, action));
    }

    private static IEnumerator Delayed(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }
}
