using NetTopologySuite.Geometries;

namespace Electoral.MapBuilder;

/// <summary>Checks the built map before it is written; any failure stops the build.</summary>
internal static class AssetChecks
{
    private static readonly GeometryFactory Factory = new();

    public static IReadOnlyList<string> Problems(MapAsset asset, IReadOnlyDictionary<string, MultiPolygon> states)
    {
        var problems = new List<string>();
        var keys = asset.Regions.Select(r => r.Key).ToArray();
        if (!keys.SequenceEqual(RegionTable.All.Select(r => r.Key))) problems.Add("The regions are not the 56 keys in table order.");
        if (asset.Regions.Sum(r => r.Votes) != 538) problems.Add("The votes do not add up to 538.");

        var land = states.Values.Select(s => (Geometry)s).ToArray();
        var named = states.ToArray();
        for (var i = 0; i < named.Length; i++)
            for (var j = i + 1; j < named.Length; j++)
                if (named[i].Value.EnvelopeInternal.Intersects(named[j].Value.EnvelopeInternal)
                    && named[i].Value.Intersection(named[j].Value).Area > 1e-9)
                    problems.Add($"{named[i].Key} and {named[j].Key} overlap.");

        var boxes = asset.Regions.Where(r => r.Box != null).Select(r => (r.Key, Box: ToEnvelope(r.Box!))).ToList();
        foreach (var (key, box) in boxes)
        {
            if (!WorldFrame.Bounds.Contains(box)) problems.Add($"The box of {key} leaves the frame.");
            var rect = Factory.ToGeometry(box);
            if (land.Any(s => s.Intersects(rect))) problems.Add($"The box of {key} overlaps a state.");
            foreach (var (other, otherBox) in boxes)
                if (string.CompareOrdinal(key, other) < 0 && box.Intersects(otherBox)) problems.Add($"The boxes of {key} and {other} overlap.");
        }

        foreach (var region in asset.Regions)
        {
            var label = Factory.CreatePoint(new Coordinate(region.Label[0], region.Label[1]));
            var inBox = region.Box != null && ToEnvelope(region.Box).Contains(label.Coordinate);
            var inState = states.TryGetValue(region.Key, out var shape) && shape.Contains(label);
            if (!inBox && !inState) problems.Add($"The label of {region.Key} is outside its state and box.");

            if (region.Triangles.Any(i => i < 0 || i >= region.Vertices.Length / 2)) problems.Add($"{region.Key} has a triangle index out of range.");

            if (region.Leader is { } leader && region.Box != null)
            {
                var line = Factory.CreateLineString([new(leader[0], leader[1]), new(leader[2], leader[3])]);
                foreach (var (other, otherBox) in boxes)
                    if (other != region.Key && line.Intersects(Factory.ToGeometry(otherBox)))
                        problems.Add($"The leader of {region.Key} crosses the box of {other}.");
            }
        }
        return problems;
    }

    private static Envelope ToEnvelope(double[] box) => new(box[0], box[0] + box[2], box[1], box[1] + box[3]);
}
