namespace Electoral.Game;

/// <summary>The Democrat (Blue) fill bar.</summary>
public sealed class UpdateBar : ScoreBar
{
    protected override string ReadTotal() => ElectoralCollege.GetBlueScore();
}
