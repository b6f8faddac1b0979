using NetTopologySuite.Geometries;

namespace Electoral.MapBuilder;

/// <summary>Checks the built map before it is written; any failure stops the build.</summary>
internal static class AssetChecks
{
    private static readonly GeometryFactory Factory = new();

    // Room a label such as "NC 16" takes around its point, with some to spare.
    public const double LabelHalfWidth = 0.4, LabelHalfHeight = 0.16;

    /// <summary>The room the text of a label takes around its point.</summary>
    public static Envelope LabelRect(Coordinate label) =>
        new(label.X - LabelHalfWidth, label.X + LabelHalfWidth, label.Y - LabelHalfHeight, label.Y + LabelHalfHeight);

    public static IReadOnlyList<string> Problems(MapAsset asset, IReadOnlyDictionary<string, MultiPolygon> states)
    {
        var problems = new List<string>();
        var keys = asset.Regions.Select(r => r.Key).ToArray();
        if (!keys.SequenceEqual(RegionTable.All.Select(r => r.Key))) problems.Add("The regions are not the 56 keys in table order.");
        if (asset.Regions.Sum(r => r.Votes) != 538) problems.Add("The votes do not add up to 538.");

        var named = states.ToArray();
        for (var i = 0; i < named.Length; i++)
            for (var j = i + 1; j < named.Length; j++)
                if (named[i].Value.EnvelopeInternal.Intersects(named[j].Value.EnvelopeInternal)
                    && named[i].Value.Intersection(named[j].Value).Area > 1e-9)
                    problems.Add($"{named[i].Key} and {named[j].Key} overlap.");

        foreach (var region in asset.Regions)
        {
            var label = Factory.CreatePoint(new Coordinate(region.Label[0], region.Label[1]));
            var inBox = region.Box != null && ToEnvelope(region.Box).Contains(label.Coordinate);
            var inState = states.TryGetValue(region.Key, out var shape) && shape.Contains(label);
            if (!inBox && !inState) problems.Add($"The label of {region.Key} is outside its state and box.");
            if (region.Triangles.Any(i => i < 0 || i >= region.Vertices.Length / 2)) problems.Add($"{region.Key} has a triangle index out of range.");
        }

        var boxes = asset.Regions.Where(r => r.Box != null).Select(r => (r.Key, Box: ToEnvelope(r.Box!))).ToList();
        var labels = asset.Regions.Where(r => r.Box == null).Select(r => (r.Key, Rect: LabelRect(new Coordinate(r.Label[0], r.Label[1])))).ToList();
        var leaders = asset.Regions.Where(r => r.Leader != null)
            .Select(r => (r.Key, Line: Factory.CreateLineString([new(r.Leader![0], r.Leader[1]), new(r.Leader[2], r.Leader[3])])))
            .ToList();
        problems.AddRange(BoxProblems(boxes, labels, leaders, states));
        problems.AddRange(LeaderProblems(asset, boxes, labels, leaders, states));
        return problems;
    }

    /// <summary>
    /// Boxes stay in the box area and clear of each other, of every label and of every state's fill. A box
    /// that touches land (set into it where open space was out of reach) has a short leader.
    /// </summary>
    private static IEnumerable<string> BoxProblems(List<(string Key, Envelope Box)> boxes, List<(string Key, Envelope Rect)> labels,
        List<(string Key, LineString Line)> leaders, IReadOnlyDictionary<string, MultiPolygon> states)
    {
        foreach (var (key, box) in boxes)
        {
            if (!WorldFrame.BoxArea.Contains(box)) yield return $"The box of {key} leaves the map.";
            var rect = Factory.ToGeometry(box);
            foreach (var (other, otherBox) in boxes)
                if (string.CompareOrdinal(key, other) < 0 && box.Intersects(otherBox)) yield return $"The boxes of {key} and {other} overlap.";
            foreach (var (other, text) in labels)
                if (box.Intersects(text)) yield return $"The box of {key} covers the label of {other}.";

            var covered = states.Where(s => s.Value.EnvelopeInternal.Intersects(box) && s.Value.Intersection(rect).Area > 1e-9).Select(s => s.Key);
            foreach (var other in covered) yield return $"The box of {key} overlaps {other}.";

            // A box set into the land (cut out of the states beneath it) is tied to its state by a short leader.
            if (!states.Values.Any(s => s.EnvelopeInternal.Distance(box) < CalloutLayout.Clearance && s.Distance(rect) < CalloutLayout.Clearance)) continue;
            var group = RegionTable.LeaderState(key);
            var leader = leaders.Where(l => RegionTable.LeaderState(l.Key) == group).Select(l => l.Line).FirstOrDefault();
            if (leader == null || leader.Length > CalloutLayout.MaxLandLeader + 1e-9)
                yield return $"The box of {key} sits in the land without a short leader to it.";
        }
    }

    /// <summary>
    /// A leader starts inside or on its own state, ends on the edge of its box, and crosses no other
    /// state, box, label or leader.
    /// </summary>
    private static IEnumerable<string> LeaderProblems(MapAsset asset, List<(string Key, Envelope Box)> boxes,
        List<(string Key, Envelope Rect)> labels, List<(string Key, LineString Line)> leaders, IReadOnlyDictionary<string, MultiPolygon> states)
    {
        foreach (var region in asset.Regions.Where(r => RegionTable.CalloutKeys.Contains(r.Key)))
            if (region.Leader == null) yield return $"The callout of {region.Key} has no leader.";
        foreach (var group in new[] { "Nebraska", "Maine" })
        {
            var count = leaders.Count(l => RegionTable.LeaderState(l.Key) == group && l.Key != group);
            if (count != 1) yield return $"The districts of {group} have {count} leaders, not one.";
        }

        for (var i = 0; i < leaders.Count; i++)
        {
            var (key, line) = leaders[i];
            var own = RegionTable.LeaderState(key);
            var box = boxes.Where(b => b.Key == key).Select(b => b.Box).FirstOrDefault();
            if (box == null) { yield return $"{key} has a leader but no box."; continue; }
            if (!states.TryGetValue(own, out var shape) || !shape.Covers(line.StartPoint)) yield return $"The leader of {key} starts outside {own}.";
            if (Factory.ToGeometry(box).Boundary.Distance(line.EndPoint) > 1e-9) yield return $"The leader of {key} does not end on the edge of its box.";
            if (CrossesInterior(line, Factory.ToGeometry(box))) yield return $"The leader of {key} runs through its own box.";

            foreach (var (other, otherShape) in states)
                if (other != own && otherShape.EnvelopeInternal.Intersects(line.EnvelopeInternal) && CrossesInterior(line, otherShape))
                    yield return $"The leader of {key} crosses {other}.";
            foreach (var (other, otherBox) in boxes)
                if (other != key && line.Intersects(Factory.ToGeometry(otherBox)))
                    yield return $"The leader of {key} crosses the box of {other}.";
            foreach (var (other, text) in labels)
                if (line.Intersects(Factory.ToGeometry(text)))
                    yield return $"The leader of {key} crosses the label of {other}.";
            for (var j = i + 1; j < leaders.Count; j++)
                if (line.Intersects(leaders[j].Line))
                    yield return $"The leaders of {key} and {leaders[j].Key} cross.";
        }
    }

    /// <summary>Whether the line runs through the inside of the shape (touching its edge is not crossing).</summary>
    public static bool CrossesInterior(LineString line, Geometry shape) =>
        line.Relate(shape).Get(Location.Interior, Location.Interior) != Dimension.False;

    private static Envelope ToEnvelope(double[] box) => new(box[0], box[0] + box[2], box[1], box[1] + box[3]);
}
