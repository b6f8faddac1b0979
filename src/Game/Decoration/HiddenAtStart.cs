using Electoral.Engine;

namespace Electoral.Game;

/// <summary>
/// Hides an animated panel on the first frame without playing its fade, so that it shows the fade the first time it
/// is opened. The panel stays active until then, so its own components start.
/// </summary>
public sealed class HiddenAtStart : Component
{
    private float duration;
    private bool restored;

    public UiAnimator? Target { get; set; }

    protected override void OnStart()
    {
        if (Target is null) return;
        duration = Target.Duration;
        Target.Duration = 0;
        Target.SetTrigger("off");
    }

    protected override void OnFrame()
    {
        if (restored || Target is null) return;
        restored = true;
        Target.Duration = duration;
    }
}
