using System.Numerics;
using Electoral.Engine;

namespace Electoral.Packages;

/// <summary>
/// Plays a short "jump" of its target object: the object grows and settles back over <see cref="Duration"/>.
/// A play request while the jump is still playing is ignored unless <see cref="RestartWhilePlaying"/> is set.
/// </summary>
public sealed class FeedbackPlayer : Component
{
    private float elapsed = -1;
    private Vector3 restScale = Vector3.One;

    /// <summary>The object that jumps; its own object when empty.</summary>
    public SceneObject? Target { get; set; }

    public float Duration { get; set; } = 0.35f;

    /// <summary>Extra size at the top of the jump (0.2 = 20 % larger).</summary>
    public float Amplitude { get; set; } = 0.2f;

    public bool RestartWhilePlaying { get; set; }

    public bool IsPlaying => elapsed >= 0;

    public int PlayCount { get; private set; }

    public void PlayFeedbacks()
    {
        PlayCount++;
        if (IsPlaying && !RestartWhilePlaying) return;
        var target = Target ?? Object;
        if (!IsPlaying) restScale = target.LocalScale;
        elapsed = 0;
    }

    protected override void OnFrame()
    {
        if (elapsed < 0) return;
        elapsed += Time.Delta;
        var target = Target ?? Object;
        if (elapsed >= Duration)
        {
            target.LocalScale = restScale;
            elapsed = -1;
            return;
        }
        float t = elapsed / Duration;
        float bump = MathF.Sin(t * MathF.PI) * (1 - t * 0.3f);
        target.LocalScale = restScale * (1 + Amplitude * bump);
    }
}
