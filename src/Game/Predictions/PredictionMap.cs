using System.Collections.Immutable;

namespace Electoral.Game;

/// <summary>
/// A prediction: the side of each of the 56 regions, in the order of <see cref="RegionTable.Votes"/>, two bits each in
/// two words. Immutable and small, so a long undo history costs next to nothing.
/// </summary>
public sealed class PredictionMap : IEquatable<PredictionMap>
{
    private static readonly ImmutableDictionary<string, int> IndexOfKey =
        RegionTable.Votes.Select((r, i) => (r.Key, i)).ToImmutableDictionary(p => p.Key, p => p.i, StringComparer.Ordinal);

    private readonly ulong low;
    private readonly ulong high;

    private PredictionMap(ulong low, ulong high)
    {
        this.low = low;
        this.high = high;
    }

    public static int RegionCount => RegionTable.Votes.Count;

    public static PredictionMap Empty { get; } = new(0, 0);

    public static IReadOnlyList<string> Keys { get; } = RegionTable.Votes.Select(r => r.Key).ToArray();

    /// <summary>The sides in region order.</summary>
    public IReadOnlyList<RegionSide> Sides => Enumerable.Range(0, RegionCount).Select(At).ToArray();

    public bool IsEmpty => low == 0 && high == 0;

    public static PredictionMap FromSides(IReadOnlyList<RegionSide> sides)
    {
        if (sides.Count != RegionCount) throw new ArgumentException($"a prediction has {RegionCount} regions, not {sides.Count}", nameof(sides));
        if (sides.Any(s => !Enum.IsDefined(s))) throw new ArgumentException("not a side", nameof(sides));
        var map = Empty;
        for (int i = 0; i < sides.Count; i++) map = map.WithAt(i, sides[i]);
        return map;
    }

    /// <summary>What the register's sets hold now (a region in no set is undecided).</summary>
    public static PredictionMap FromRegister() => FromSides(Keys.Select(key =>
        ElectoralCollege.selectedStatesBlue.Contains(key) ? RegionSide.Democrat
        : ElectoralCollege.selectedStatesRed.Contains(key) ? RegionSide.Republican
        : ElectoralCollege.selectedStatesGrey.Contains(key) ? RegionSide.ThirdParty
        : RegionSide.Undecided).ToArray());

    public static bool IsRegion(string key) => IndexOfKey.ContainsKey(key);

    public RegionSide SideOf(string key) => At(IndexOfKey[key]);

    public PredictionMap With(string key, RegionSide side) => SideOf(key) == side ? this : WithAt(IndexOfKey[key], side);

    private RegionSide At(int index) =>
        (RegionSide)((index < 32 ? low >> (2 * index) : high >> (2 * (index - 32))) & 3);

    private PredictionMap WithAt(int index, RegionSide side)
    {
        ulong bits = (ulong)side & 3;
        return index < 32
            ? new PredictionMap((low & ~(3UL << (2 * index))) | (bits << (2 * index)), high)
            : new PredictionMap(low, (high & ~(3UL << (2 * (index - 32)))) | (bits << (2 * (index - 32))));
    }

    /// <summary>The votes each side holds, counted with today's electoral votes.</summary>
    public (int Democrat, int Republican, int ThirdParty, int Undecided) Totals()
    {
        int d = 0, r = 0, t = 0, u = 0;
        for (int i = 0; i < RegionCount; i++)
        {
            var votes = RegionTable.Votes[i].Votes;
            switch (At(i))
            {
                case RegionSide.Democrat: d += votes; break;
                case RegionSide.Republican: r += votes; break;
                case RegionSide.ThirdParty: t += votes; break;
                default: u += votes; break;
            }
        }
        return (d, r, t, u);
    }

    public bool Equals(PredictionMap? other) => other is not null && low == other.low && high == other.high;

    public override bool Equals(object? obj) => obj is PredictionMap other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(low, high);
}
