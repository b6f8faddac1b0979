using System.Collections.Immutable;

namespace Electoral.Game;

/// <summary>
/// A prediction: the side of each of the 56 regions, in the order of <see cref="RegionTable.Votes"/>. Immutable, so
/// it can be kept in an undo history, saved and compared as it is.
/// </summary>
public sealed class PredictionMap : IEquatable<PredictionMap>
{
    private static readonly ImmutableDictionary<string, int> IndexOfKey =
        RegionTable.Votes.Select((r, i) => (r.Key, i)).ToImmutableDictionary(p => p.Key, p => p.i, StringComparer.Ordinal);

    private readonly ImmutableArray<RegionSide> sides;

    private PredictionMap(ImmutableArray<RegionSide> sides) => this.sides = sides;

    public static int RegionCount => RegionTable.Votes.Count;

    public static PredictionMap Empty { get; } = new(Enumerable.Repeat(RegionSide.Undecided, RegionTable.Votes.Count).ToImmutableArray());

    public static IReadOnlyList<string> Keys { get; } = RegionTable.Votes.Select(r => r.Key).ToArray();

    /// <summary>The sides in region order.</summary>
    public IReadOnlyList<RegionSide> Sides => sides;

    public bool IsEmpty => sides.All(s => s == RegionSide.Undecided);

    public static PredictionMap FromSides(IReadOnlyList<RegionSide> sides)
    {
        if (sides.Count != RegionCount) throw new ArgumentException($"a prediction has {RegionCount} regions, not {sides.Count}", nameof(sides));
        if (sides.Any(s => !Enum.IsDefined(s))) throw new ArgumentException("not a side", nameof(sides));
        return new PredictionMap(sides.ToImmutableArray());
    }

    /// <summary>What the register's sets hold now (a region in no set is undecided).</summary>
    public static PredictionMap FromRegister() => FromSides(Keys.Select(key =>
        ElectoralCollege.selectedStatesBlue.Contains(key) ? RegionSide.Democrat
        : ElectoralCollege.selectedStatesRed.Contains(key) ? RegionSide.Republican
        : ElectoralCollege.selectedStatesGrey.Contains(key) ? RegionSide.ThirdParty
        : RegionSide.Undecided).ToArray());

    public static bool IsRegion(string key) => IndexOfKey.ContainsKey(key);

    public RegionSide SideOf(string key) => sides[IndexOfKey[key]];

    public PredictionMap With(string key, RegionSide side) =>
        SideOf(key) == side ? this : new PredictionMap(sides.SetItem(IndexOfKey[key], side));

    /// <summary>The votes each side holds, counted with today's electoral votes.</summary>
    public (int Democrat, int Republican, int ThirdParty, int Undecided) Totals()
    {
        int d = 0, r = 0, t = 0, u = 0;
        for (int i = 0; i < sides.Length; i++)
        {
            var votes = RegionTable.Votes[i].Votes;
            switch (sides[i])
            {
                case RegionSide.Democrat: d += votes; break;
                case RegionSide.Republican: r += votes; break;
                case RegionSide.ThirdParty: t += votes; break;
                default: u += votes; break;
            }
        }
        return (d, r, t, u);
    }

    public bool Equals(PredictionMap? other) => other is not null && sides.SequenceEqual(other.sides);

    public override bool Equals(object? obj) => obj is PredictionMap other && Equals(other);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        foreach (var s in sides) hash.Add(s);
        return hash.ToHashCode();
    }
}
