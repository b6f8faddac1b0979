using Electoral.Engine;

namespace Electoral.Game;

/// <summary>
/// The score holder of a map scene: when the scene starts it switches the presets on and empties the register,
/// so the map opens from a clean tally. Its own three counts are scene data and never reach the register.
/// </summary>
public sealed class loadElection : Component
{
    public int RedScore;
    public int BlueScore;
    public int GreyScore;

    protected override void OnStart()
    {
        ElectoralCollege.AutoAssign = true;
        RegisterReset.ZeroTotalsAndEmptySets();
    }
}
