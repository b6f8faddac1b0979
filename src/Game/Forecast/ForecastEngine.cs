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
/// One engine keeps its buffers between forecasts, and the last forecast's distributions given the shift, so that a
/// change of a few regions' chances is worked in rather than the whole forecast again; use one per thread.
/// </summary>
public sealed class ForecastEngine
{
    public const int TotalVotes = 538;
    public const int Majority = 270;
    public const double MaxCorrelation = 0.9;

    private const double Reach = 7;
    private const double LargestStep = 0.5;
    private const double StepPerWidth = 0.3;

    private readonly double[] front = new double[TotalVotes + 1];
    private readonly double[] back = new double[TotalVotes + 1];
    private double[] probability = [];
    private readonly double[] sum = new double[TotalVotes + 1];
    private double[] z = [];
    private int[] votes = [];

    // What the last forecast was worked out from, so that a change of a few regions' chances updates it: each node's
    // distribution given the shift (one node when the regions are independent), the regions and settings it came from,
    // and where each region sits among the uncertain ones (-1: certain or without votes).
    private const int MostUpdates = 16;
    private const int MostChangedRegions = 4;
    private double[][] nodeDistributions = [];
    private ForecastRegion[] lastRegions = [];
    private int lastCount = -1;
    private int[] slotOf = [];
    private int lastThird = -1, lastCertain, lastUncertain, lastReach, lastNodes;
    private double lastCorrelation = double.NaN;
    private int updates;
    private readonly double[] without = new double[TotalVotes + 1];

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
        int all = thirdPartyVotes;
        foreach (var r in regions)
        {
            if (r.Votes < 0) throw new ArgumentException($"{r.Key} has negative votes", nameof(regions));
            if (!(r.ProbabilityDemocrat >= 0 && r.ProbabilityDemocrat <= 1)) throw new ArgumentException($"{r.Key}: a probability is from 0 to 1", nameof(regions));
            all += r.Votes;
        }
        if (all > TotalVotes) throw new ArgumentException($"the regions hold {all} votes, more than {TotalVotes}", nameof(regions));
        var distribution = new double[TotalVotes + 1];
        if (!TryUpdate(regions, thirdPartyVotes, correlation, nodes, distribution)) Full(regions, thirdPartyVotes, correlation, nodes, distribution);
        return Forecast.From(distribution, thirdPartyVotes, TippingPoint(regions));
    }

    private void Full(IReadOnlyList<ForecastRegion> regions, int thirdPartyVotes, double correlation, int nodes, double[] distribution)
    {
        int certain = 0, uncertain = 0, reach = 0;
        if (z.Length < regions.Count)
        {
            z = new double[regions.Count];
            probability = new double[regions.Count];
            votes = new int[regions.Count];
        }
        if (slotOf.Length < regions.Count) slotOf = new int[regions.Count];
        for (int i = 0; i < regions.Count; i++)
        {
            var r = regions[i];
            slotOf[i] = -1;
            if (r.Votes == 0) continue;
            if (r.ProbabilityDemocrat == 1) certain += r.Votes;
            else if (r.ProbabilityDemocrat > 0)
            {
                slotOf[i] = uncertain;
                probability[uncertain] = r.ProbabilityDemocrat;
                z[uncertain] = Normal.InverseCdf(r.ProbabilityDemocrat);
                reach += r.Votes;
                votes[uncertain++] = r.Votes;
            }
        }

        var shifted = distribution.AsSpan(certain);
        bool independent = correlation == 0 || uncertain == 0;
        int kept = independent ? 1 : nodes;
        if (nodeDistributions.Length < kept)
        {
            var grown = new double[kept][];
            nodeDistributions.CopyTo(grown, 0);
            for (int k = nodeDistributions.Length; k < kept; k++) grown[k] = new double[TotalVotes + 1];
            nodeDistributions = grown;
        }
        if (independent)
        {
            var c = nodeDistributions[0].AsSpan(0, shifted.Length);
            Convolve(c, uncertain, 0, 1, independent: true);
            c.CopyTo(shifted);
        }
        else
        {
            if (nodes < 3 || nodes % 2 == 0) throw new ArgumentOutOfRangeException(nameof(nodes), nodes, "an odd number of nodes, at least 3");
            var (step, rootRho, scale) = Grid(correlation, nodes);
            double weights = Weights(nodes, step);
            var total = sum.AsSpan(0, shifted.Length);
            total.Clear();
            for (int k = 0; k < nodes; k++)
            {
                double s = -Reach + k * step;
                var c = nodeDistributions[k].AsSpan(0, shifted.Length);
                Convolve(c, uncertain, rootRho * s, scale, independent: false);
                double w = Normal.Density(s) / weights;
                for (int v = 0; v < c.Length; v++) total[v] += w * c[v];
            }
            total.CopyTo(shifted);
        }

        if (lastRegions.Length < regions.Count) lastRegions = new ForecastRegion[regions.Count];
        for (int i = 0; i < regions.Count; i++) lastRegions[i] = regions[i];
        lastCount = regions.Count;
        (lastThird, lastCertain, lastUncertain, lastReach, lastNodes, lastCorrelation, updates) =
            (thirdPartyVotes, certain, uncertain, reach, nodes, correlation, 0);
    }

    private static (double Step, double RootRho, double Scale) Grid(double correlation, int nodes) =>
        (2 * Reach / (nodes - 1), Math.Sqrt(correlation), 1 / Math.Sqrt(1 - correlation));

    private static double Weights(int nodes, double step)
    {
        double weights = 0;
        for (int k = 0; k < nodes; k++) weights += Normal.Density(-Reach + k * step);
        return weights;
    }

    /// <summary>
    /// After a change of only a few uncertain regions' chances (the same regions, votes and settings, each changed
    /// region uncertain before and after), each node's distribution has the region's old two-point factor divided out
    /// and its new one multiplied in, instead of the whole convolution again. The division runs from the bottom when
    /// q ≥ p and from the top when p &gt; q, so it never amplifies the rounding; after a bounded number of updates the
    /// forecast is worked out in full again. False when the change is not of that kind.
    /// </summary>
    private bool TryUpdate(IReadOnlyList<ForecastRegion> regions, int thirdPartyVotes, double correlation, int nodes, double[] distribution)
    {
        if (updates >= MostUpdates || regions.Count != lastCount || thirdPartyVotes != lastThird || lastUncertain == 0
            || !correlation.Equals(lastCorrelation) || (correlation != 0 && nodes != lastNodes)) return false;
        Span<int> changed = stackalloc int[MostChangedRegions];
        int count = 0;
        for (int i = 0; i < regions.Count; i++)
        {
            var (now, before) = (regions[i], lastRegions[i]);
            if (now.Votes != before.Votes || !string.Equals(now.Key, before.Key, StringComparison.Ordinal)) return false;
            if (now.ProbabilityDemocrat.Equals(before.ProbabilityDemocrat)) continue;
            if (slotOf[i] < 0 || !(now.ProbabilityDemocrat > 0 && now.ProbabilityDemocrat < 1) || count == MostChangedRegions) return false;
            changed[count++] = i;
        }

        bool independent = correlation == 0;
        var (step, rootRho, scale) = independent ? (0, 0, 1) : Grid(correlation, nodes);
        int kept = independent ? 1 : nodes, length = TotalVotes + 1 - lastCertain;
        for (int j = 0; j < count; j++)
        {
            int i = changed[j], slot = slotOf[i], w = votes[slot];
            double oldP = probability[slot], oldZ = z[slot];
            double newP = regions[i].ProbabilityDemocrat, newZ = Normal.InverseCdf(newP);
            for (int k = 0; k < kept; k++)
            {
                double shift = rootRho * (-Reach + k * step);
                double before = independent ? oldP : Normal.QuickCdf((oldZ + shift) * scale);
                double after = independent ? newP : Normal.QuickCdf((newZ + shift) * scale);
                if (before == after) continue;
                var c = nodeDistributions[k].AsSpan(0, length);
                DivideOut(c, w, before);
                MultiplyIn(c, w, after);
            }
            (probability[slot], z[slot]) = (newP, newZ);
            lastRegions[i] = regions[i];
        }
        updates++;

        var shifted = distribution.AsSpan(lastCertain, length);
        if (independent)
        {
            nodeDistributions[0].AsSpan(0, length).CopyTo(shifted);
            return true;
        }
        double weights = Weights(nodes, step);
        var total = sum.AsSpan(0, length);
        total.Clear();
        for (int k = 0; k < nodes; k++)
        {
            double wk = Normal.Density(-Reach + k * step) / weights;
            var c = nodeDistributions[k].AsSpan(0, length);
            for (int v = 0; v < c.Length; v++) total[v] += wk * c[v];
        }
        total.CopyTo(shifted);
        return true;
    }

    // c = a ∗ (q + p·x^w) with a zero above lastReach − w: a back in c, from the bottom (q ≥ p) or from the top.
    private void DivideOut(Span<double> c, int w, double p)
    {
        double q = 1 - p;
        int top = lastReach, lowTop = top - w;
        var a = without.AsSpan(0, c.Length);
        a.Clear();
        if (q >= p)
        {
            for (int v = 0; v <= lowTop; v++) a[v] = (c[v] - (v >= w ? p * a[v - w] : 0)) / q;
        }
        else
        {
            for (int u = lowTop; u >= 0; u--) a[u] = (c[u + w] - (u + w <= lowTop ? q * a[u + w] : 0)) / p;
        }
        a.CopyTo(c);
    }

    private void MultiplyIn(Span<double> c, int w, double p)
    {
        double q = 1 - p;
        var a = without.AsSpan(0, c.Length);
        c.CopyTo(a);
        for (int v = 0; v <= lastReach && v < c.Length; v++) c[v] = q * a[v] + (v >= w ? p * a[v - w] : 0);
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
