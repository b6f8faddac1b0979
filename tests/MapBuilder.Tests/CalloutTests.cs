using NetTopologySuite.Geometries;

namespace Electoral.MapBuilder.Tests;

/// <summary>The callout boxes and leaders of the committed map read cleanly: nothing crosses, nothing hides a label.</summary>
public class CalloutTests
{
    private static readonly GeometryFactory Factory = new();

    private static string LeaderState(string key) =>
        key.StartsWith("Neb", StringComparison.Ordinal) && key != "Nebraska" ? "Nebraska"
        : key.StartsWith("Man", StringComparison.Ordinal) ? "Maine"
        : key;

    private static List<(string Key, LineString Line)> Leaders() =>
        CommittedMap.Regions.Where(r => r.Leader != null)
            .Select(r => (r.Key, Factory.CreateLineString([new(r.Leader![0], r.Leader[1]), new(r.Leader[2], r.Leader[3])])))
            .ToList();

    private static Envelope BoxOf(MapRegion r) => new(r.Box![0], r.Box[0] + r.Box[2], r.Box[1], r.Box[1] + r.Box[3]);

    [Fact]
    public void Committed_map_passes_every_check_the_builder_makes_before_writing()
    {
        var asset = MapAsset.FromJson(CommittedMap.Json);

        Assert.Empty(AssetChecks.Problems(asset, CommittedMap.Shapes));
    }

    [Fact]
    public void No_leader_crosses_another_leader_or_any_region_but_its_own()
    {
        var leaders = Leaders();
        var problems = new List<string>();
        for (var i = 0; i < leaders.Count; i++)
        {
            var (key, line) = leaders[i];
            problems.AddRange(leaders.Skip(i + 1).Where(o => o.Line.Intersects(line)).Select(o => $"{key} crosses the leader of {o.Key}"));
            foreach (var (state, shape) in CommittedMap.Shapes.Where(s => s.Key != LeaderState(key)))
            {
                var inside = line.Intersection(shape);
                if (inside.Length > 1e-9) problems.Add($"{key} runs {inside.Length:F4} over {state}");
            }
            problems.AddRange(CommittedMap.Regions.Where(r => r.Box != null && r.Key != key && line.Intersects(Factory.ToGeometry(BoxOf(r))))
                .Select(r => $"{key} crosses the box of {r.Key}"));
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void Boxes_and_leaders_keep_clear_of_every_label_on_the_map()
    {
        // A label on the map ("KS 6") takes at most this much room around its point.
        const double halfWidth = 0.4, halfHeight = 0.16;
        var labels = CommittedMap.Regions.Where(r => r.Box == null)
            .Select(r => (r.Key, Text: new Envelope(r.Label[0] - halfWidth, r.Label[0] + halfWidth, r.Label[1] - halfHeight, r.Label[1] + halfHeight)))
            .ToList();
        var problems = new List<string>();
        foreach (var boxed in CommittedMap.Regions.Where(r => r.Box != null))
            problems.AddRange(labels.Where(l => l.Text.Intersects(BoxOf(boxed))).Select(l => $"the box of {boxed.Key} covers {l.Key} label"));
        foreach (var (key, line) in Leaders())
            problems.AddRange(labels.Where(l => line.Intersects(Factory.ToGeometry(l.Text))).Select(l => $"the leader of {key} crosses {l.Key} label"));
        Assert.Empty(problems);
    }

    [Theory]
    [InlineData("Nebraska", "Neb1,Neb2,Neb3", "south")]
    [InlineData("Maine", "Man1,Man2", "east")]
    public void District_boxes_sit_beside_their_state_with_a_short_leader(string state, string districts, string side)
    {
        var shape = CommittedMap.Shapes[state];
        var boxes = districts.Split(',').Select(CommittedMap.Region).ToList();
        var centre = shape.Centroid.Coordinate;

        Assert.All(boxes, b =>
        {
            var box = BoxOf(b);
            var beside = side == "south" ? box.MaxY < centre.Y && box.MinX > shape.EnvelopeInternal.MinX - 0.5 && box.MaxX < shape.EnvelopeInternal.MaxX + 0.5
                : box.MinX > shape.EnvelopeInternal.MaxX;
            Assert.True(beside, $"{b.Key} is not {side} of {state}");
            Assert.True(shape.Distance(Factory.ToGeometry(box)) < 0.5, $"{b.Key} is far from {state}");
        });
        var leader = Leaders().Single(l => districts.Contains(l.Key, StringComparison.Ordinal)).Line;
        Assert.InRange(leader.Length, 0.02, 0.4);
    }

    [Fact]
    public void Boxes_set_into_the_land_are_cut_out_of_the_states_beneath_them()
    {
        // Nebraska's tiles and DC's box sit on land: nothing of a state is drawn or clicked under them.
        foreach (var key in new[] { "Neb1", "Neb2", "Neb3", "DC" })
        {
            var box = Factory.ToGeometry(BoxOf(CommittedMap.Region(key)));
            Assert.True(CommittedMap.Shapes.Values.Any(s => s.Distance(box) < 1e-6), $"{key} sits on land");
            Assert.All(CommittedMap.Shapes, s => Assert.True(s.Value.Intersection(box).Area < 1e-9, $"{s.Key} lies under the box of {key}"));
        }
    }

    [Theory]
    [InlineData("the leaders of New Jersey and Delaware swap boxes", "The leaders of Delaware and New_Jersey cross.")]
    [InlineData("Vermont's leader runs to the Massachusetts box", "The leader of Vermont crosses New_Hampshire.")]
    [InlineData("the Rhode Island box moves onto the Massachusetts box", "The boxes of Massachusetts and Rhode_Island overlap.")]
    [InlineData("the Vermont box moves onto the New York label", "The box of Vermont covers the label of New_York.")]
    [InlineData("the Maine tiles sit on Maine", "The box of Man1 overlaps Maine.")]
    [InlineData("a second Nebraska tile gets a leader", "The districts of Nebraska have 2 leaders, not one.")]
    public void Checks_refuse_a_map_where(string breakage, string problem)
    {
        var asset = MapAsset.FromJson(CommittedMap.Json);
        var regions = asset.Regions.ToDictionary(r => r.Key);
        double[] Box(string key) => regions[key].Box!;
        double[] Leader(string key) => regions[key].Leader!;
        void Set(string key, Func<RegionAsset, RegionAsset> change) => regions[key] = change(regions[key]);
        static double[] MovedTo(double[] box, double x, double y) => [x, y, box[2], box[3]];

        switch (breakage)
        {
            case "the leaders of New Jersey and Delaware swap boxes":
                var (nj, de) = (Leader("New_Jersey"), Leader("Delaware"));
                Set("New_Jersey", r => r with { Leader = [nj[0], nj[1], de[2], de[3]] });
                Set("Delaware", r => r with { Leader = [de[0], de[1], nj[2], nj[3]] });
                break;
            case "Vermont's leader runs to the Massachusetts box":
                var vt = Leader("Vermont");
                Set("Vermont", r => r with { Leader = [vt[0], vt[1], Leader("Massachusetts")[2], Leader("Massachusetts")[3]] });
                break;
            case "the Rhode Island box moves onto the Massachusetts box":
                Set("Rhode_Island", r => r with { Box = MovedTo(r.Box!, Box("Massachusetts")[0] + 0.1, Box("Massachusetts")[1] + 0.1) });
                break;
            case "the Vermont box moves onto the New York label":
                Set("Vermont", r => r with { Box = MovedTo(r.Box!, regions["New_York"].Label[0] - 0.45, regions["New_York"].Label[1] - 0.18) });
                break;
            case "the Maine tiles sit on Maine":
                Set("Man1", r => r with { Box = MovedTo(r.Box!, regions["Maine"].Label[0] - 0.45, regions["Maine"].Label[1] + 0.3) });
                break;
            case "a second Nebraska tile gets a leader":
                var carrier = new[] { "Neb1", "Neb2", "Neb3" }.Single(k => regions[k].Leader != null);
                var other = carrier == "Neb1" ? "Neb2" : "Neb1";
                Set(other, r => r with { Leader = regions[carrier].Leader });
                break;
            default:
                throw new ArgumentException(breakage);
        }
        var broken = asset with { Regions = asset.Regions.Select(r => regions[r.Key]).ToList() };

        Assert.Empty(AssetChecks.Problems(asset, CommittedMap.Shapes));
        Assert.Contains(problem, AssetChecks.Problems(broken, CommittedMap.Shapes));
    }
}
