using Electoral.Engine;

namespace Electoral.Game;

/// <summary>
/// Sits on a map scene's score holder, after <see cref="loadElection"/>: when the scene starts, just after the register
/// has been emptied, it has the register count with the votes of the map's view.
/// </summary>
public sealed class VoteTable : Component
{
    public IReadOnlyDictionary<string, int> Votes { get; init; } = RegionTable.Today;

    protected override void OnStart() => ElectoralCollege.CountWith(Votes);
}
