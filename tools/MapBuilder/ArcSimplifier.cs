using NetTopologySuite.Geometries;
using NetTopologySuite.Simplify;

namespace Electoral.MapBuilder;

/// <summary>
/// Simplifies arcs one at a time. Shared borders are single arcs in the topology, so both neighbours get
/// the very same simplified line and meet without gaps or overlaps. End points are always kept, which
/// keeps the junctions where three or more arcs meet.
/// </summary>
internal static class ArcSimplifier
{
    public static Coordinate[] Simplify(Coordinate[] arc, double tolerance)
    {
        if (tolerance <= 0 || arc.Length <= 3) return arc.Select(c => c.Copy()).ToArray();
        if (!arc[0].Equals2D(arc[^1]))
            return DouglasPeuckerLineSimplifier.Simplify(arc, tolerance);

        // A closed arc (an island) would fold onto its start point; split it at its farthest point
        // and simplify the two halves.
        var far = 1;
        for (var i = 1; i < arc.Length - 1; i++)
            if (arc[i].Distance(arc[0]) > arc[far].Distance(arc[0])) far = i;
        var first = DouglasPeuckerLineSimplifier.Simplify(arc[..(far + 1)], tolerance);
        var second = DouglasPeuckerLineSimplifier.Simplify(arc[far..], tolerance);
        return first.Concat(second.Skip(1)).ToArray();
    }

    /// <summary>Drops repeated consecutive points (they appear when points are snapped to the asset grid).</summary>
    public static Coordinate[] RemoveRepeats(Coordinate[] arc)
    {
        var result = new List<Coordinate> { arc[0] };
        for (var i = 1; i < arc.Length; i++)
        {
            if (arc[i].Equals2D(result[^1])) continue;
            result.Add(arc[i]);
        }
        if (result.Count == 1) result.Add(arc[^1]); // a degenerate arc still has two ends
        return result.ToArray();
    }
}
