using System.Collections.Immutable;

namespace Electoral.Game;

/// <summary>
/// A prediction: the side of each of the 56 regions, in the order of <see cref="RegionTable.Votes"/>, two bits each in
/// two words, and optionally a forecast of each region (a rating, an exact probability that the Democrat carries
/// it, or both: the probability wins over the rating, the rating over the side), with the chances the ratings stand
/// for and the correlation between regions. Immutable and small, so a long undo history costs next to nothing.
/// <para>
/// A region with a side and no forecast is certain for that side; a third-party region counts for neither side; an
/// undecided one with no forecast is a toss-up. A region with a forecast counts for the Democrat above one half, the
/// Republican below, neither at exactly one half (its side bits are then left undecided and unused).
/// </para>
/// </summary>
public sealed class PredictionMap : IEquatable<PredictionMap>
{
    private static readonly ImmutableDictionary<string, int> IndexOfKey =
        RegionTable.Votes.Select((r, i) => (r.Key, i)).ToImmutableDictionary(p => p.Key, p => p.i, StringComparer.Ordinal);

    /// <summary>Two regions share a national shift carrying half the variance of each one's outcome.</summary>
    public const double DefaultCorrelation = 0.5;

    private readonly ulong low;
    private readonly ulong high;

    // Per region: the rating (0 for none) and the exact probability (NaN for none); null when no region has one.
    private readonly byte[]? ratings;
    private readonly double[]? probabilities;

    private PredictionMap(ulong low, ulong high, byte[]? ratings = null, double[]? probabilities = null, RatingValues? values = null, double correlation = DefaultCorrelation)
    {
        this.low = low;
        this.high = high;
        this.ratings = ratings is not null && ratings.Any(r => r != 0) ? ratings : null;
        this.probabilities = probabilities is not null && probabilities.Any(p => !double.IsNaN(p)) ? probabilities : null;
        RatingValues = values ?? RatingValues.Default;
        Correlation = correlation;
    }

    /// <summary>The chances the ratings stand for.</summary>
    public RatingValues RatingValues { get; }

    /// <summary>ρ, from 0 to 0.9: how much the regions move together.</summary>
    public double Correlation { get; }

    /// <summary>True when a region has a rating or a probability, or the settings are not the defaults.</summary>
    public bool HasForecast => ratings is not null || probabilities is not null || RatingValues != RatingValues.Default || Correlation != DefaultCorrelation;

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
        for (int i = 0; i < sides.Count; i++) map = map.WithBits(i, sides[i]);
        return map;
    }

    /// <summary>What the register's sets hold now (a region in no set is undecided).</summary>
    public static PredictionMap FromRegister() => FromSides(Keys.Select(key =>
        ElectoralCollege.selectedStatesBlue.Contains(key) ? RegionSide.Democrat
        : ElectoralCollege.selectedStatesRed.Contains(key) ? RegionSide.Republican
        : ElectoralCollege.selectedStatesGrey.Contains(key) ? RegionSide.ThirdParty
        : RegionSide.Undecided).ToArray());

    public static bool IsRegion(string key) => IndexOfKey.ContainsKey(key);

    /// <summary>The side the region counts for.</summary>
    public RegionSide SideOf(string key) => At(IndexOfKey[key]);

    /// <summary>The region's rating, if it has one.</summary>
    public Rating? RatingOf(string key) => RatingAt(IndexOfKey[key]);

    /// <summary>The region's exact probability, if it has one.</summary>
    public double? ExactProbabilityOf(string key) => ExactAt(IndexOfKey[key]);

    /// <summary>The chance that the Democrat carries the region; null for a third-party region.</summary>
    public double? ProbabilityOf(string key) => ProbabilityAt(IndexOfKey[key]);

    /// <summary>The region made certain for the side (its rating and probability cleared), as a double-click does.</summary>
    public PredictionMap With(string key, RegionSide side)
    {
        int index = IndexOfKey[key];
        if (BareAt(index) == side && RatingAt(index) is null && ExactAt(index) is null) return this;
        return WithBits(index, side).Set(index, null, null);
    }

    /// <summary>The region with this rating (null: none), its exact probability, if any, kept.</summary>
    public PredictionMap WithRating(string key, Rating? rating)
    {
        int index = IndexOfKey[key];
        return RatingAt(index) == rating ? this : WithForecastAt(index, rating, ExactAt(index));
    }

    /// <summary>The region with this exact probability (null: none), its rating, if any, kept.</summary>
    public PredictionMap WithProbability(string key, double? probability)
    {
        if (probability is { } p && !(p >= 0 && p <= 1)) throw new ArgumentOutOfRangeException(nameof(probability), p, "a probability is from 0 to 1");
        int index = IndexOfKey[key];
        return Nullable.Equals(ExactAt(index), probability) ? this : WithForecastAt(index, RatingAt(index), probability);
    }

    public PredictionMap WithRatingValues(RatingValues values)
    {
        if (values.Problem() is { } problem) throw new ArgumentException(problem, nameof(values));
        return values == RatingValues ? this : new(low, high, ratings, probabilities, values, Correlation);
    }

    public PredictionMap WithCorrelation(double correlation)
    {
        if (!(correlation >= 0 && correlation <= ForecastEngine.MaxCorrelation)) throw new ArgumentOutOfRangeException(nameof(correlation), correlation, "the correlation is from 0 to 0.9");
        return correlation == Correlation ? this : new(low, high, ratings, probabilities, RatingValues, correlation);
    }

    /// <summary>The two-way regions with the Democrat's chance of each, and the votes third party holds.</summary>
    public (ForecastRegion[] Regions, int ThirdPartyVotes) ForecastRegions()
    {
        var regions = new List<ForecastRegion>(RegionCount);
        int third = 0;
        for (int i = 0; i < RegionCount; i++)
        {
            var (key, votes) = RegionTable.Votes[i];
            if (ProbabilityAt(i) is { } p) regions.Add(new ForecastRegion(key, votes, p));
            else third += votes;
        }
        return (regions.ToArray(), third);
    }

    /// <summary>The odds of this prediction, at its own correlation unless another is given for this run.</summary>
    public Forecast Forecast(ForecastEngine? engine = null, double? correlation = null)
    {
        var (regions, third) = ForecastRegions();
        return (engine ?? new ForecastEngine()).Compute(regions, third, correlation ?? Correlation);
    }

    private RegionSide BareAt(int index) =>
        (RegionSide)((index < 32 ? low >> (2 * index) : high >> (2 * (index - 32))) & 3);

    private Rating? RatingAt(int index) => ratings is { } r && r[index] != 0 ? (Rating)r[index] : null;

    private double? ExactAt(int index) => probabilities is { } p && !double.IsNaN(p[index]) ? p[index] : null;

    private double? ProbabilityAt(int index)
    {
        if (ExactAt(index) is { } exact) return exact;
        if (RatingAt(index) is { } rating) return RatingValues.ProbabilityOf(rating);
        return BareAt(index) switch
        {
            RegionSide.Democrat => 1,
            RegionSide.Republican => 0,
            RegionSide.ThirdParty => null,
            _ => 0.5,
        };
    }

    private RegionSide At(int index)
    {
        if (RatingAt(index) is null && ExactAt(index) is null) return BareAt(index);
        var p = ProbabilityAt(index)!.Value;
        return p > 0.5 ? RegionSide.Democrat : p < 0.5 ? RegionSide.Republican : RegionSide.Undecided;
    }

    private PredictionMap WithBits(int index, RegionSide side)
    {
        ulong bits = (ulong)side & 3;
        return index < 32
            ? new PredictionMap((low & ~(3UL << (2 * index))) | (bits << (2 * index)), high, ratings, probabilities, RatingValues, Correlation)
            : new PredictionMap(low, (high & ~(3UL << (2 * (index - 32)))) | (bits << (2 * (index - 32))), ratings, probabilities, RatingValues, Correlation);
    }

    private PredictionMap Set(int index, Rating? rating, double? probability)
    {
        if (RatingAt(index) == rating && Nullable.Equals(ExactAt(index), probability)) return this;
        var r = (byte[]?)ratings?.Clone() ?? new byte[RegionCount];
        var p = (double[]?)probabilities?.Clone() ?? Enumerable.Repeat(double.NaN, RegionCount).ToArray();
        r[index] = (byte)(rating ?? 0);
        p[index] = probability ?? double.NaN;
        return new PredictionMap(low, high, r, p, RatingValues, Correlation);
    }

    // A region with a forecast keeps no side of its own; one whose forecast is cleared stays with the side it
    // counted for.
    private PredictionMap WithForecastAt(int index, Rating? rating, double? probability) =>
        WithBits(index, rating is null && probability is null ? At(index) : RegionSide.Undecided).Set(index, rating, probability);

    /// <summary>The votes of the regions each side holds with no rating or probability.</summary>
    public (int Democrat, int Republican) CertainVotes()
    {
        int d = 0, r = 0;
        for (int i = 0; i < RegionCount; i++)
        {
            if (RatingAt(i) is not null || ExactAt(i) is not null) continue;
            if (BareAt(i) == RegionSide.Democrat) d += RegionTable.Votes[i].Votes;
            else if (BareAt(i) == RegionSide.Republican) r += RegionTable.Votes[i].Votes;
        }
        return (d, r);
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

    public bool Equals(PredictionMap? other) =>
        other is not null && low == other.low && high == other.high && RatingValues == other.RatingValues && Correlation == other.Correlation
        && Same(ratings, other.ratings) && Same(probabilities, other.probabilities);

    private static bool Same<T>(T[]? a, T[]? b) => a is null ? b is null : b is not null && a.AsSpan().SequenceEqual(b);

    public override bool Equals(object? obj) => obj is PredictionMap other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(low, high);
}
