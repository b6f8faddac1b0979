using Electoral.Engine;

namespace Electoral.Game;

/// <summary>A button hook kept for scenes that bind it; it does nothing.</summary>
public sealed class StartNewTime : Component
{
    public void Startit() { }
}
