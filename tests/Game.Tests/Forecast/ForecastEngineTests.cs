namespace Electoral.Game.Tests.Forecast;

public sealed class ForecastEngineTests
{
    // Small maps: (votes, probability) of each two-way region, the third party's votes and a certain base.
    public static TheoryData<int[], double[], int> SmallMaps => new()
    {
        { [55, 40, 30, 29], [0.5, 0.9, 0.25, 0.6], 0 },
        { [200, 69, 1, 3, 10, 255], [1, 0.75, 0.5, 0.01, 0.99, 0], 0 },
        { [269, 269], [0.5, 0.5], 0 },
        { [100, 60, 50, 40, 38, 30, 20, 16, 10, 3], [0.62, 0.41, 0.5, 0.9, 0.1, 0.75, 0.25, 0.6, 0.4, 0.99], 171 },
        { [250, 20, 10, 5, 3, 1, 1], [0.97, 0.33, 0.5, 0.5, 0.7, 0.2, 0.8], 248 },
        { [], [], 538 },
    };

    private static ForecastRegion[] Regions(int[] votes, double[] p) =>
        votes.Select((v, i) => new ForecastRegion($"R{i}", v, p[i])).ToArray();

    // Every combination of the regions, each weighted by its chance given the shift.
    private static double[] Enumerate(int[] votes, double[] p, Func<int, double> chance)
    {
        var dist = new double[539];
        var chances = Enumerable.Range(0, votes.Length).Select(chance).ToArray();
        for (long mask = 0; mask < 1L << votes.Length; mask++)
        {
            double w = 1;
            int d = 0;
            for (int i = 0; i < votes.Length; i++)
            {
                double c = chances[i];
                if ((mask >> i & 1) == 1) { w *= c; d += votes[i]; } else w *= 1 - c;
            }
            dist[d] += w;
        }
        return dist;
    }

    [Theory]
    [MemberData(nameof(SmallMaps))]
    public void Without_correlation_the_distribution_is_every_combination_counted(int[] votes, double[] p, int third)
    {
        var forecast = new ForecastEngine().Compute(Regions(votes, p), third, 0);
        var expected = Enumerate(votes, p, i => p[i]);
        for (int v = 0; v <= 538; v++) Assert.Equal(expected[v], forecast.DemocratVotes[v], 1e-12);
        CheckOutcomes(forecast, expected, third);
    }

    [Theory]
    [MemberData(nameof(SmallMaps))]
    public void With_correlation_the_distribution_matches_a_fine_integral_of_every_combination(int[] votes, double[] p, int third)
    {
        var engine = new ForecastEngine();
        foreach (var rho in new[] { 0.05, 0.3, 0.5, 0.75, 0.9 })
        {
            var forecast = engine.Compute(Regions(votes, p), third, rho);
            // The midpoint rule with 4,000 steps on [-9, 9], every combination enumerated at each step.
            var expected = new double[539];
            var z = p.Select(x => Normal.InverseCdf(x)).ToArray();
            const int steps = 4000;
            double h = 18.0 / steps, mass = 0;
            for (int k = 0; k < steps; k++)
            {
                double s = -9 + (k + 0.5) * h, w = Normal.Density(s) * h;
                mass += w;
                var given = Enumerate(votes, p, i => Normal.Cdf((z[i] + Math.Sqrt(rho) * s) / Math.Sqrt(1 - rho)));
                for (int v = 0; v <= 538; v++) expected[v] += w * given[v];
            }
            for (int v = 0; v <= 538; v++) expected[v] /= mass;
            for (int v = 0; v <= 538; v++) Assert.True(Math.Abs(expected[v] - forecast.DemocratVotes[v]) < 1e-7, $"rho {rho}, {v} votes: {forecast.DemocratVotes[v]} against {expected[v]}");
            CheckOutcomes(forecast, expected, third);
            // Each region keeps its own chance whatever the correlation: the mean is the same as without it.
            double mean = 0, expectedMean = votes.Select((v, i) => v * p[i]).Sum();
            for (int v = 0; v <= 538; v++) mean += v * forecast.DemocratVotes[v];
            Assert.Equal(expectedMean, mean, 1e-6);
        }
    }

    private static void CheckOutcomes(Game.Forecast forecast, double[] expected, int third)
    {
        double d = 0, r = 0, tie = 0, none = 0;
        for (int v = 0; v <= 538; v++)
        {
            int rep = 538 - third - v;
            if (v >= 270) d += expected[v];
            else if (rep >= 270) r += expected[v];
            else if (v == 269 && rep == 269) tie += expected[v];
            else none += expected[v];
        }
        Assert.Equal(d, forecast.DemocratWins, 1e-7);
        Assert.Equal(r, forecast.RepublicanWins, 1e-7);
        Assert.Equal(tie, forecast.Tie, 1e-7);
        Assert.Equal(none, forecast.NoMajority, 1e-7);
        Assert.Equal(1, forecast.DemocratWins + forecast.RepublicanWins + forecast.Tie + forecast.NoMajority, 1e-9);
    }

    [Fact]
    public void The_full_map_is_accurate_to_a_millionth_at_every_correlation()
    {
        var random = new Random(24);
        var regions = RegionTable.Votes.Select(r => new ForecastRegion(r.Key, r.Votes, random.Next(5) switch
        {
            0 => 0.0,
            1 => 1.0,
            _ => Math.Round(random.NextDouble(), 3),
        })).ToArray();
        var engine = new ForecastEngine();
        for (int step = 1; step <= 36; step++)
        {
            double rho = step * 0.025;
            var forecast = engine.Compute(regions, 0, rho);
            var fine = engine.Compute(regions, 0, rho, 8 * ForecastEngine.Nodes(rho) + 1);
            double worst = 0;
            for (int v = 0; v <= 538; v++) worst = Math.Max(worst, Math.Abs(forecast.DemocratVotes[v] - fine.DemocratVotes[v]));
            Assert.True(worst < 1e-6, $"rho {rho}: off by {worst} with {ForecastEngine.Nodes(rho)} nodes");
        }
    }

    [Fact]
    public void Medians_and_ranges_are_the_smallest_counts_reaching_their_level()
    {
        // 270 for certain, and 3 more at one half: the Democrat holds 270 or 273, the Republican 268 or 265.
        var forecast = new ForecastEngine().Compute([new("A", 270, 1), new("B", 3, 0.5), new("C", 265, 0)], 0, 0);
        Assert.Equal(270, forecast.DemocratMedian);
        Assert.Equal((270, 273), forecast.DemocratRange);
        Assert.Equal(265, forecast.RepublicanMedian);
        Assert.Equal((265, 268), forecast.RepublicanRange);
        Assert.Equal(1, forecast.DemocratWins);

        // Third party's votes count for neither: 269 certain each way but 10 for third party leaves no majority.
        var split = new ForecastEngine().Compute([new("A", 264, 1), new("B", 264, 0)], 10, 0.5);
        Assert.Equal(1, split.NoMajority);
        Assert.Equal(264, split.RepublicanMedian);
    }

    public static TheoryData<(string, int, double)[], string?> TippingMaps => new()
    {
        // The running total, highest probability first, first reaches 270 at the tipping point.
        { [("A", 200, 0.9), ("B", 70, 0.6), ("C", 268, 0.2)], "B" },
        { [("A", 200, 0.9), ("B", 69, 0.6), ("C", 269, 0.2)], "C" },
        // Equal probabilities: more votes first, then by key.
        { [("A", 260, 0.8), ("B", 5, 0.5), ("C", 10, 0.5), ("D", 263, 0.1)], "C" },
        { [("A", 260, 0.8), ("Z", 10, 0.5), ("C", 10, 0.5), ("D", 258, 0.1)], "C" },
        // Certain regions count too, and the order is by probability, never by the list's order.
        { [("X", 100, 0), ("Y", 269, 1), ("W", 1, 0.3), ("V", 168, 0.5)], "V" },
        // 270 out of reach (third party holds the rest).
        { [("A", 200, 0.7), ("B", 69, 0.3)], null },
        { [], null },
    };

    [Theory]
    [MemberData(nameof(TippingMaps))]
    public void The_tipping_point_is_where_the_ordered_total_first_reaches_270((string, int, double)[] map, string? expected)
    {
        var regions = map.Select(r => new ForecastRegion(r.Item1, r.Item2, r.Item3)).ToArray();
        Assert.Equal(expected, ForecastEngine.TippingPoint(regions));
        Assert.Equal(expected, new ForecastEngine().Compute(regions, 538 - map.Sum(r => r.Item2), 0.3).TippingPoint);
    }

    [Fact]
    public void Phi_and_its_inverse_hold_their_digits()
    {
        (double X, double P)[] known =
        [
            (0, 0.5), (1, 0.841344746068542948585), (-1.959963984540054, 0.025), (-3, 1.349898031630094526652e-3),
            (-6, 9.865876450376981e-10), (-10, 7.619853024160526e-24), (2.326347874040841, 0.99),
        ];
        foreach (var (x, p) in known)
        {
            Assert.True(Math.Abs(Normal.Cdf(x) - p) <= 1e-15 + 1e-13 * p, $"Φ({x}) = {Normal.Cdf(x)}, not {p}");
            if (p is > 0 and < 1) Assert.True(Math.Abs(Normal.InverseCdf(p) - x) < 1e-11 * Math.Max(1, Math.Abs(x)), $"Φ⁻¹({p}) = {Normal.InverseCdf(p)}");
        }
        foreach (var p in new[] { 1e-300, 1e-12, 0.001, 0.02425, 0.1, 0.3, 0.5, 0.7, 0.97575, 0.999, 1 - 1e-9 })
            Assert.True(Math.Abs(Normal.Cdf(Normal.InverseCdf(p)) - p) <= 2e-16 + 1e-13 * p, $"Φ(Φ⁻¹({p}))");
        for (double x = -10; x <= 10; x += 0.0137)
            Assert.True(Math.Abs(Normal.QuickCdf(x) - Normal.Cdf(x)) < 1e-15, $"quick Φ({x}) = {Normal.QuickCdf(x)}, not {Normal.Cdf(x)}");
        Assert.Equal(double.NegativeInfinity, Normal.InverseCdf(0));
        Assert.Equal(double.PositiveInfinity, Normal.InverseCdf(1));
    }

    /// <summary>
    /// One engine kept across a run of changes to a whole map, as the forecast panel keeps it (one or two regions'
    /// chances, near-certain chances, a certain region rated or made certain), against a fresh engine for each map:
    /// every count of votes within 1e-12, and the chances, the median, the range and the tipping point as shown.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.3)]
    [InlineData(0.5)]
    [InlineData(0.9)]
    public void A_kept_engine_gives_a_fresh_engines_figures_after_every_change(double rho)
    {
        var random = new Random(11 + (int)(rho * 10));
        double[] chances = [0.05, 0.2, 0.35, 0.5, 0.65, 0.8, 0.95, 0.999, 1e-9, 0.4999, 0.73];
        var regions = RegionTable.Votes.Select((r, i) => new ForecastRegion(r.Key, r.Votes, i % 3 == 0 ? chances[i % chances.Length] : i % 2)).ToArray();
        string? thirdParty = null;
        var kept = new ForecastEngine();
        for (int step = 0; step < 150; step++)
        {
            int kind = random.Next(10), i = random.Next(regions.Length);
            double chance = chances[random.Next(chances.Length)];
            if (kind < 6)
            {
                // One or two rated regions' chances.
                if (regions[i].ProbabilityDemocrat is > 0 and < 1) regions[i] = regions[i] with { ProbabilityDemocrat = chance };
                int j = random.Next(regions.Length);
                if (kind < 2 && regions[j].ProbabilityDemocrat is > 0 and < 1) regions[j] = regions[j] with { ProbabilityDemocrat = random.NextDouble() };
            }
            else if (kind < 8) regions[i] = regions[i] with { ProbabilityDemocrat = chance };
            else if (kind < 9) regions[i] = regions[i] with { ProbabilityDemocrat = random.Next(2) };
            else thirdParty = random.Next(2) == 0 ? regions[i].Key : null;
            // Third party's region counts for neither side.
            var shown = regions.Where(r => r.Key != thirdParty).ToArray();
            int third = regions.Where(r => r.Key == thirdParty).Sum(r => r.Votes);
            var a = kept.Compute(shown, third, rho);
            var b = new ForecastEngine().Compute(shown, third, rho);
            for (int v = 0; v <= ForecastEngine.TotalVotes; v++)
                Assert.True(Math.Abs(a.DemocratVotes[v] - b.DemocratVotes[v]) <= 1e-12, $"step {step}, {v} votes: {a.DemocratVotes[v]} against {b.DemocratVotes[v]}");
            static string Shown(Electoral.Game.Forecast f) => string.Join(" ", new[] { f.DemocratWins, f.RepublicanWins, f.Tie, f.NoMajority }.Select(x => ForecastPanel.Percent(x, "en")))
                + $" {f.DemocratMedian} {f.DemocratRange} {f.RepublicanMedian} {f.RepublicanRange} {f.TippingPoint}";
            Assert.Equal(Shown(b), Shown(a));
        }
    }
}
