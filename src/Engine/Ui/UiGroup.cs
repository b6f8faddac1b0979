using System.Numerics;

namespace Electoral.Engine;

/// <summary>A group whose flag decides whether its subtree takes pointer presses, with an opacity for its subtree.</summary>
public sealed class UiGroup : Component
{
    public bool BlocksPointer { get; set; } = true;

    public float Alpha { get; set { if (field == value) return; field = value; MarkVisualChange(); } } = 1f;
}
