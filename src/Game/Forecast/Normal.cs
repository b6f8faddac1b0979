namespace Electoral.Game;

/// <summary>
/// The standard normal distribution: its cumulative distribution Φ and its inverse, to close to double precision.
/// Φ sums its Taylor series in the middle (absolute error near 1e-16) and a continued fraction in the tails (small
/// relative error, so tiny probabilities keep their digits); Φ⁻¹ starts from a rational approximation (relative
/// error about 1e-9) and takes one Halley step on Φ.
/// </summary>
public static class Normal
{
    private const double LogSqrtTwoPi = 0.91893853320467274178;

    /// <summary>The density at x.</summary>
    public static double Density(double x) => Math.Exp(-0.5 * x * x - LogSqrtTwoPi);

    /// <summary>Φ(x): the chance that a standard normal draw is at most x.</summary>
    public static double Cdf(double x)
    {
        if (double.IsNaN(x)) return double.NaN;
        if (x < -5) return LowerTail(x);
        if (x > 5) return 1 - LowerTail(-x);
        // Φ(x) = 1/2 + φ(x)(x + x³/3 + x⁵/(3·5) + …)
        double sum = x, last = 0, term = x, square = x * x, n = 1;
        while (sum != last)
        {
            last = sum;
            n += 2;
            term *= square / n;
            sum = last + term;
        }
        return 0.5 + sum * Density(x);
    }

    // Φ(x) for x < -5: φ(x) / (t + 1/(t + 2/(t + 3/(t + …)))) with t = -x, summed from the back.
    private static double LowerTail(double x)
    {
        if (x < -38.5) return 0;
        double t = -x, fraction = t;
        for (int k = 60; k >= 1; k--) fraction = t + k / fraction;
        return Density(x) / fraction;
    }

    // Φ and φ at every eighth from -9 to 9, for the quick Φ.
    private const double GridStep = 0.125;
    private const int GridEnd = 72;
    private static readonly double[] GridCdf = Enumerable.Range(-GridEnd, 2 * GridEnd + 1).Select(k => Cdf(k * GridStep)).ToArray();
    private static readonly double[] GridDensity = Enumerable.Range(-GridEnd, 2 * GridEnd + 1).Select(k => Density(k * GridStep)).ToArray();

    /// <summary>
    /// Φ(x) as <see cref="Cdf"/> to within a few units of 1e-16, faster: the Taylor series about the nearest eighth,
    /// Φ(a + h) = Φ(a) + φ(a)·Σ (−1)ⁿ⁻¹ Heₙ₋₁(a) hⁿ/n! (Heₙ the Hermite polynomials), |h| ≤ 1/16.
    /// </summary>
    public static double QuickCdf(double x)
    {
        if (!(x > -GridEnd * GridStep)) return double.IsNaN(x) ? double.NaN : 0;
        if (x >= GridEnd * GridStep) return 1;
        int k = (int)Math.Round(x / GridStep);
        double a = k * GridStep, h = x - a;
        // Terms n = 1 … 12: He₀ = 1, He₁ = a, Heₙ₊₁ = a·Heₙ − n·Heₙ₋₁.
        double previous = 1, current = a, power = h, sum = h;
        for (int n = 2; n <= 12; n++)
        {
            power *= -h / n;
            sum += current * power;
            double next = a * current - (n - 1) * previous;
            previous = current;
            current = next;
        }
        return GridCdf[k + GridEnd] + GridDensity[k + GridEnd] * sum;
    }

    /// <summary>Φ⁻¹(p): the x with Φ(x) = p; minus and plus infinity at 0 and 1.</summary>
    public static double InverseCdf(double p)
    {
        if (double.IsNaN(p) || p < 0 || p > 1) throw new ArgumentOutOfRangeException(nameof(p), p, "a probability is from 0 to 1");
        if (p == 0) return double.NegativeInfinity;
        if (p == 1) return double.PositiveInfinity;
        double x = Rational(p);
        // One Halley step: e = Φ(x) - p, u = e/φ(x), x -= u / (1 + x·u/2).
        double e = Cdf(x) - p;
        double u = e * Math.Sqrt(2 * Math.PI) * Math.Exp(0.5 * x * x);
        return x - u / (1 + 0.5 * x * u);
    }

    // A rational approximation of Φ⁻¹ in three pieces, relative error below 1.2e-9.
    private static double Rational(double p)
    {
        const double low = 0.02425, high = 1 - low;
        ReadOnlySpan<double> a = [-3.969683028665376e+01, 2.209460984245205e+02, -2.759285104469687e+02, 1.383577518672690e+02, -3.066479806614716e+01, 2.506628277459239e+00];
        ReadOnlySpan<double> b = [-5.447609879822406e+01, 1.615858368580409e+02, -1.556989798598866e+02, 6.680131188771972e+01, -1.328068155288572e+01];
        ReadOnlySpan<double> c = [-7.784894002430293e-03, -3.223964580411365e-01, -2.400758277161838e+00, -2.549732539343734e+00, 4.374664141464968e+00, 2.938163982698783e+00];
        ReadOnlySpan<double> d = [7.784695709041462e-03, 3.224671290700398e-01, 2.445134137142996e+00, 3.754408661907416e+00];
        if (p < low)
        {
            double q = Math.Sqrt(-2 * Math.Log(p));
            return (((((c[0] * q + c[1]) * q + c[2]) * q + c[3]) * q + c[4]) * q + c[5]) / ((((d[0] * q + d[1]) * q + d[2]) * q + d[3]) * q + 1);
        }
        if (p > high)
        {
            double q = Math.Sqrt(-2 * Math.Log(1 - p));
            return -(((((c[0] * q + c[1]) * q + c[2]) * q + c[3]) * q + c[4]) * q + c[5]) / ((((d[0] * q + d[1]) * q + d[2]) * q + d[3]) * q + 1);
        }
        double m = p - 0.5, r = m * m;
        return (((((a[0] * r + a[1]) * r + a[2]) * r + a[3]) * r + a[4]) * r + a[5]) * m / (((((b[0] * r + b[1]) * r + b[2]) * r + b[3]) * r + b[4]) * r + 1);
    }
}
