using System.Diagnostics;
using Electoral.Game;

namespace Electoral.Bench;

/// <summary>
/// The forecast's full recomputation on the 56 regions, every one of them uncertain (the most work a map can ask),
/// beside a plain Monte Carlo estimate of the same map with 10,000 simulated elections: its time and its error
/// against the exact answer.
/// </summary>
public static class ForecastOdds
{
    public sealed record Result(double Correlation, int Nodes, double ExactMedianUs, double SimulationMedianMs, double WinError, double WorstCountError, double WorstCountErrorMean);

    public static ForecastRegion[] Map()
    {
        double[] ratings = [0.99, 0.9, 0.75, 0.6, 0.5, 0.4, 0.25, 0.1, 0.01];
        var random = new Random(2024);
        return RegionTable.Votes.Select(r => new ForecastRegion(r.Key, r.Votes, ratings[random.Next(ratings.Length)])).ToArray();
    }

    public static Result Measure(double correlation, int repeats = 2000, int simulations = 20)
    {
        var map = Map();
        // The same regions in the other order, in turn with the map: the engine works a change of a few regions' chances
        // into its last forecast, and the figure is of a whole forecast, so no run follows the same map.
        var reversed = map.Reverse().ToArray();
        var engine = new ForecastEngine();
        // Long enough for the runtime to compile the hot code fully (it starts with quick code and recompiles later).
        var warm = Stopwatch.StartNew();
        for (int i = 0; warm.Elapsed.TotalSeconds < 1.5; i++) engine.Compute(i % 2 == 0 ? map : reversed, 0, correlation);
        var times = new double[repeats];
        engine.Compute(reversed, 0, correlation);
        Forecast exact = engine.Compute(map, 0, correlation);
        for (int i = 0; i < repeats; i++)
        {
            var next = i % 2 == 0 ? reversed : map;
            long start = Stopwatch.GetTimestamp();
            var forecast = engine.Compute(next, 0, correlation);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            if (ReferenceEquals(next, map)) exact = forecast;
        }
        var z = map.Select(r => Normal.InverseCdf(r.ProbabilityDemocrat)).ToArray();
        var random = new Random(538);
        Simulate(map, z, correlation, random);
        var simTimes = new double[simulations];
        var winErrors = new double[simulations];
        var countErrors = new double[simulations];
        for (int i = 0; i < simulations; i++)
        {
            long start = Stopwatch.GetTimestamp();
            var counts = Simulate(map, z, correlation, random);
            simTimes[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            double wins = 0, worst = 0;
            for (int v = 0; v <= 538; v++)
            {
                double p = counts[v] / 10_000.0;
                if (v >= 270) wins += p;
                worst = Math.Max(worst, Math.Abs(p - exact.DemocratVotes[v]));
            }
            winErrors[i] = Math.Abs(wins - exact.DemocratWins);
            countErrors[i] = worst;
        }
        return new Result(correlation, ForecastEngine.Nodes(correlation), Median(times), Median(simTimes),
            Median(winErrors), countErrors.Max(), countErrors.Average());
    }

    // 10,000 elections: a national shift, then each region's own draw.
    private static int[] Simulate(ForecastRegion[] map, double[] z, double correlation, Random random)
    {
        var counts = new int[539];
        double a = Math.Sqrt(correlation), b = Math.Sqrt(1 - correlation);
        for (int n = 0; n < 10_000; n++)
        {
            double s = Gaussian(random) * a;
            int d = 0;
            for (int i = 0; i < map.Length; i++)
                if (z[i] + s + b * Gaussian(random) > 0) d += map[i].Votes;
            counts[d]++;
        }
        return counts;
    }

    private static double Gaussian(Random random) =>
        Math.Sqrt(-2 * Math.Log(1 - random.NextDouble())) * Math.Cos(2 * Math.PI * random.NextDouble());

    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
