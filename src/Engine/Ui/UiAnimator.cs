using System.Numerics;

namespace Electoral.Engine;

/// <summary>
/// Plays the triggers "on" (show: fade and slide in, then take presses) and "off" (stop taking presses at once,
/// fade and slide out, then hide the object) on its object's group and rectangle.
/// </summary>
public sealed class UiAnimator : Component
{
    private float progress;
    private bool showing;
    private Vector2 restOffset;
    private bool restKnown;

    public float Duration { get; set; } = 0.18f;

    /// <summary>How far (reference units) the object slides while it fades.</summary>
    public Vector2 Slide { get; set; } = new(0, 16);

    public string LastTrigger { get; private set; } = "";

    public bool Visible => showing;

    public void SetTrigger(string name)
    {
        LastTrigger = name;
        var group = Object.Get<UiGroup>();
        var rect = Object.Get<UiRect>();
        if (rect is not null && !restKnown) { restOffset = rect.Offset; restKnown = true; }
        switch (name)
        {
            case "on":
                showing = true;
                Object.SetActive(true);
                if (group is not null) group.BlocksPointer = true;
                break;
            case "off":
                showing = false;
                if (group is not null) group.BlocksPointer = false;
                break;
        }
        Apply();
    }

    /// <summary>Where the rectangle rests when fully shown; follows moves made while it is shown.</summary>
    public void Rest(Vector2 offset)
    {
        restOffset = offset;
        restKnown = true;
    }

    protected override void OnCreated()
    {
        showing = Object.ActiveSelf;
        progress = showing ? 1 : 0;
    }

    protected override void OnFrame()
    {
        var target = showing ? 1f : 0f;
        if (progress == target) return;
        var step = Duration <= 0 ? 1f : Time.Delta / Duration;
        progress = showing ? MathF.Min(1, progress + step) : MathF.Max(0, progress - step);
        Apply();
        if (!showing && progress == 0) Object.SetActive(false);
    }

    private void Apply()
    {
        if (Object.Get<UiGroup>() is { } group) group.Alpha = progress;
        if (Object.Get<UiRect>() is { } rect && restKnown)
        {
            var eased = 1 - (1 - progress) * (1 - progress);
            rect.Offset = restOffset + Slide * (1 - eased);
        }
    }
}
