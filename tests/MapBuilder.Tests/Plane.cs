namespace Electoral.MapBuilder.Tests;

/// <summary>Small plane-geometry helpers for checking the asset independently of the builder.</summary>
public static class Plane
{
    public static double Cross((double X, double Y) o, (double X, double Y) a, (double X, double Y) b) =>
        (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    public static double TriangleArea((double X, double Y)[] t) => Cross(t[0], t[1], t[2]) / 2;

    /// <summary>Signed shoelace area of a closed ring given as x,y pairs (last point = first).</summary>
    public static double RingArea(double[] ring)
    {
        var sum = 0.0;
        for (var i = 0; i + 3 < ring.Length; i += 2)
            sum += ring[i] * ring[i + 3] - ring[i + 2] * ring[i + 1];
        return sum / 2;
    }

    public static bool InTriangle((double X, double Y) p, (double X, double Y)[] t)
    {
        double d1 = Cross(t[0], t[1], p), d2 = Cross(t[1], t[2], p), d3 = Cross(t[2], t[0], p);
        var hasNeg = d1 < 0 || d2 < 0 || d3 < 0;
        var hasPos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(hasNeg && hasPos);
    }

    public static bool InFill(MapRegion region, (double X, double Y) p) =>
        region.TriangleCorners().Any(t => InTriangle(p, t));

    public static bool InBox(double[] box, (double X, double Y) p) =>
        p.X >= box[0] && p.X <= box[0] + box[2] && p.Y >= box[1] && p.Y <= box[1] + box[3];

    /// <summary>Whether a triangle and an axis-aligned box share interior (separating-axis test; touching is not overlap).</summary>
    public static bool Overlaps(double[] box, (double X, double Y)[] t)
    {
        const double eps = 1e-9;
        double x0 = box[0], y0 = box[1], x1 = box[0] + box[2], y1 = box[1] + box[3];
        if (t.Max(p => p.X) <= x0 + eps || t.Min(p => p.X) >= x1 - eps) return false;
        if (t.Max(p => p.Y) <= y0 + eps || t.Min(p => p.Y) >= y1 - eps) return false;
        (double X, double Y)[] corners = [(x0, y0), (x1, y0), (x1, y1), (x0, y1)];
        for (var i = 0; i < 3; i++)
        {
            var a = t[i];
            var b = t[(i + 1) % 3];
            var c = t[(i + 2) % 3];
            var side = Math.Sign(Cross(a, b, c));
            if (side == 0) return false; // a flat triangle covers nothing
            // The edge separates when every box corner lies on the far side of it.
            if (corners.All(k => Cross(a, b, k) * side <= eps)) return false;
        }
        return true;
    }

    public static bool BoxesOverlap(double[] a, double[] b) =>
        a[0] < b[0] + b[2] && b[0] < a[0] + a[2] && a[1] < b[1] + b[3] && b[1] < a[1] + a[3];

    public static (double X, double Y) Centroid(MapRegion region)
    {
        double area = 0, x = 0, y = 0;
        foreach (var t in region.TriangleCorners())
        {
            var w = TriangleArea(t);
            area += w;
            x += w * (t[0].X + t[1].X + t[2].X) / 3;
            y += w * (t[0].Y + t[1].Y + t[2].Y) / 3;
        }
        return (x / area, y / area);
    }
}
