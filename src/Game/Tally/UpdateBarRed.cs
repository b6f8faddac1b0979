namespace Electoral.Game;

/// <summary>The Republican (Red) fill bar.</summary>
public sealed class UpdateBarRed : ScoreBar
{
    protected override string ReadTotal() => ElectoralCollege.GetRedScore();
}
