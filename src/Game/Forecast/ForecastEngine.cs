using System.Numerics;

namespace Electoral.Game;

/// <summary>One region that counts for one of the two sides: the Democrat carries it with <see cref="ProbabilityDemocrat"/>.</summary>
public readonly record struct ForecastRegion(string Key, int Votes, double ProbabilityDemocrat);

/// <summary>
/// The exact odds of a forecast. The Democrat carries two-way region i when z_i + √ρ·S + √(1−ρ)·E_i &gt; 0, with
/// z_i = Φ⁻¹(p_i) and S (the national shift) and E_i independent standard normal draws: each region keeps its own
/// p_i and the regions move together as the correlation ρ grows. Given S the regions are independent, so the
/// distribution of the Democrat's votes is a convolution of two-point distributions; with ρ &gt; 0 it is integrated
/// over S by the trapezoid rule on [−7, 7] with Gaussian weights, whose error falls exponentially with the step
/// (the step shrinks with √((1−ρ)/ρ), the width over which a region's chance changes with S). Regions at 0 or 1
/// stay certain and only shift the distribution. No random draws: the same map gives the same figures.
/// One engine keeps its buffers between forecasts; use one per thread.
/// </summary>
public sealed class ForecastEngine
{
    public const int TotalVotes = 538;
    public const int Majority = 270;
    public const double MaxCorrelation = 0.9;

    private const double Reach = 7;
    private const double LargestStep = 0.5;
    private const double StepPerWidth = 0.3;

    private readonly double[] conditional = new double[TotalVotes + 1];
    private readonly double[] front = new double[TotalVotes + 1];
    private readonly double[] back = new double[TotalVotes + 1];
    private double[] probability = [];
    private readonly double[] sum = new double[TotalVotes + 1];
    private double[] z = [];
    private int[] votes = [];

    /// <summary>Nodes of the integral over the national shift at correlation ρ (1 at ρ = 0).</summary>
    public static int Nodes(double correlation)
    {
        if (correlation <= 0) return 1;
        double width = Math.Sqrt((1 - correlation) / correlation);
        double step = Math.Min(LargestStep, StepPerWidth * width);
        return 2 * (int)Math.Ceiling(Reach / step) + 1;
    }

    /// <param name="regions">The two-way regions (third party's not among them).</param>
    /// <param name="thirdPartyVotes">The votes third party holds: they count for neither side.</param>
    /// <param name="correlation">ρ, from 0 to 0.9.</param>
    public Forecast Compute(IReadOnlyList<ForecastRegion> regions, int thirdPartyVotes, double correlation) =>
        Compute(regions, thirdPartyVotes, correlation, Nodes(correlation));

    /// <summary>As <see cref="Compute(IReadOnlyList{ForecastRegion}, int, double)"/> with a chosen number of nodes (odd).</summary>
    public Forecast Compute(IReadOnlyList<ForecastRegion> regions, int thirdPartyVotes, double correlation, int nodes)
    {
        if (!(correlation >= 0 && correlation <= MaxCorrelation)) throw new ArgumentOutOfRangeException(nameof(correlation), correlation, "the correlation is from 0 to 0.9");
        ArgumentOutOfRangeException.ThrowIfNegative(thirdPartyVotes);
        int certain = 0, uncertain = 0, all = thirdPartyVotes;
        if (z.Length < regions.Count)
        {
            z = new double[regions.Count];
            probability = new double[regions.Count];
            votes = new int[regions.Count];
        }
        foreach (var r in regions)
        {
            if (r.Votes < 0) throw new ArgumentException($"{r.Key} has negative votes", nameof(regions));
            if (!(r.ProbabilityDemocrat >= 0 && r.ProbabilityDemocrat <= 1)) throw new ArgumentException($"{r.Key}: a probability is from 0 to 1", nameof(regions));
            all += r.Votes;
            if (r.Votes == 0) continue;
            if (r.ProbabilityDemocrat == 1) certain += r.Votes;
            else if (r.ProbabilityDemocrat > 0)
            {
                probability[uncertain] = r.ProbabilityDemocrat;
                z[uncertain] = Normal.InverseCdf(r.ProbabilityDemocrat);
                votes[uncertain++] = r.Votes;
            }
        }
        if (all > TotalVotes) throw new ArgumentException($"the regions hold {all} votes, more than {TotalVotes}", nameof(regions));

        var distribution = new double[TotalVotes + 1];
        var shifted = distribution.AsSpan(certain);
        if (correlation == 0 || uncertain == 0)
        {
            Convolve(shifted, uncertain, 0, 1, independent: true);
        }
        else
        {
            if (nodes < 3 || nodes % 2 == 0) throw new ArgumentOutOfRangeException(nameof(nodes), nodes, "an odd number of nodes, at least 3");
            double step = 2 * Reach / (nodes - 1), rootRho = Math.Sqrt(correlation), scale = 1 / Math.Sqrt(1 - correlation);
            double weights = 0;
            for (int k = 0; k < nodes; k++) weights += Normal.Density(-Reach + k * step);
            var total = sum.AsSpan(0, shifted.Length);
            total.Clear();
            for (int k = 0; k < nodes; k++)
            {
                double s = -Reach + k * step;
                Convolve(conditional.AsSpan(0, shifted.Length), uncertain, rootRho * s, scale, independent: false);
                double w = Normal.Density(s) / weights;
                var c = conditional.AsSpan(0, shifted.Length);
                for (int v = 0; v < c.Length; v++) total[v] += w * c[v];
            }
            total.CopyTo(shifted);
        }
        return Forecast.From(distribution, thirdPartyVotes, TippingPoint(regions));
    }

    // target = the distribution of the uncertain regions' Democratic votes given the shift: region i goes to the
    // Democrat with Φ((z_i + shift)·scale), or with its own probability when the regions are independent.
    // Two buffers in turn, each zero above the votes reached so far: next[v] = q·last[v] + p·last[v − w].
    private void Convolve(Span<double> target, int count, double shift, double scale, bool independent)
    {
        var last = front.AsSpan();
        var next = back.AsSpan();
        last.Clear();
        next.Clear();
        last[0] = 1;
        int reach = 0;
        for (int i = 0; i < count; i++)
        {
            double p = independent ? probability[i] : Normal.QuickCdf((z[i] + shift) * scale), q = 1 - p;
            int w = votes[i], top = reach + w;
            for (int v = 0; v < w; v++) next[v] = q * last[v];
            int u = w;
            if (Vector.IsHardwareAccelerated)
            {
                var vp = new Vector<double>(p);
                var vq = new Vector<double>(q);
                for (; u + Vector<double>.Count <= top + 1; u += Vector<double>.Count)
                    (vq * new Vector<double>(last[u..]) + vp * new Vector<double>(last[(u - w)..])).CopyTo(next[u..]);
            }
            for (; u <= top; u++) next[u] = q * last[u] + p * last[u - w];
            var swap = last;
            last = next;
            next = swap;
            reach = top;
        }
        last[..target.Length].CopyTo(target);
    }

    /// <summary>
    /// The region at which the running total of votes first reaches 270, with the two-way regions ordered by the
    /// Democrat's probability, highest first (equal probabilities: more votes first, then by key); null when 270
    /// cannot be reached.
    /// </summary>
    public static string? TippingPoint(IReadOnlyList<ForecastRegion> regions)
    {
        var ordered = regions.ToArray();
        Array.Sort(ordered, (a, b) =>
        {
            int c = b.ProbabilityDemocrat.CompareTo(a.ProbabilityDemocrat);
            if (c == 0) c = b.Votes.CompareTo(a.Votes);
            return c != 0 ? c : string.CompareOrdinal(a.Key, b.Key);
        });
        int running = 0;
        foreach (var r in ordered)
        {
            running += r.Votes;
            if (running >= Majority) return r.Key;
        }
        return null;
    }
}

/// <summary>The odds of a forecast, from the distribution of the Democrat's electoral votes (0 to 538).</summary>
public sealed class Forecast
{
    private Forecast(double[] democratVotes, int thirdPartyVotes, string? tippingPoint)
    {
        DemocratVotes = democratVotes;
        ThirdPartyVotes = thirdPartyVotes;
        TippingPoint = tippingPoint;
        for (int d = 0; d < democratVotes.Length; d++)
        {
            double p = democratVotes[d];
            int r = ForecastEngine.TotalVotes - thirdPartyVotes - d;
            if (d >= ForecastEngine.Majority) DemocratWins += p;
            else if (r >= ForecastEngine.Majority) RepublicanWins += p;
            else if (d == 269 && r == 269) Tie += p;
            else NoMajority += p;
        }
        var republican = new double[democratVotes.Length];
        for (int d = 0; d < democratVotes.Length; d++)
        {
            int r = ForecastEngine.TotalVotes - thirdPartyVotes - d;
            if (r >= 0) republican[r] += democratVotes[d];
        }
        RepublicanVotes = republican;
        DemocratMedian = Quantile(democratVotes, 0.5);
        RepublicanMedian = Quantile(republican, 0.5);
        DemocratRange = (Quantile(democratVotes, 0.1), Quantile(democratVotes, 0.9));
        RepublicanRange = (Quantile(republican, 0.1), Quantile(republican, 0.9));
    }

    internal static Forecast From(double[] democratVotes, int thirdPartyVotes, string? tippingPoint) => new(democratVotes, thirdPartyVotes, tippingPoint);

    /// <summary>The chance of each count of the Democrat's votes, 0 to 538.</summary>
    public IReadOnlyList<double> DemocratVotes { get; }

    /// <summary>The chance of each count of the Republican's votes (538 minus third party's minus the Democrat's).</summary>
    public IReadOnlyList<double> RepublicanVotes { get; }

    public int ThirdPartyVotes { get; }

    public double DemocratWins { get; }

    public double RepublicanWins { get; }

    /// <summary>269-269.</summary>
    public double Tie { get; }

    /// <summary>Neither side reaches 270 and it is not 269-269 (third party holds votes).</summary>
    public double NoMajority { get; }

    /// <summary>The smallest count whose cumulative chance reaches one half.</summary>
    public int DemocratMedian { get; }

    public int RepublicanMedian { get; }

    /// <summary>The 80 % range: the smallest counts whose cumulative chance reaches 10 % and 90 %.</summary>
    public (int Low, int High) DemocratRange { get; }

    public (int Low, int High) RepublicanRange { get; }

    /// <summary>The key of the tipping-point region, or null when 270 cannot be reached.</summary>
    public string? TippingPoint { get; }

    // The smallest count whose cumulative chance reaches the level (a hair under it, so that rounding in the sums
    // does not push an exact half one count up).
    private static int Quantile(IReadOnlyList<double> distribution, double level)
    {
        double cumulative = 0;
        for (int v = 0; v < distribution.Count; v++)
        {
            cumulative += distribution[v];
            if (cumulative >= level - 1e-12) return v;
        }
        return distribution.Count - 1;
    }
}
