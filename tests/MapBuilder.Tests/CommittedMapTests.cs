using static Electoral.MapBuilder.Tests.Plane;

namespace Electoral.MapBuilder.Tests;

public class CommittedMapTests
{
    private const string RegionTable =
        "Alabama 9 AL, Alaska 3 AK, Arizona 11 AZ, Arkansas 6 AR, California 54 CA, Colorado 10 CO, Connecticut 7 CT, " +
        "Delaware 3 DE, Florida 30 FL, Georgia 16 GA, Hawaii 4 HI, Idaho 4 ID, Illinois 19 IL, Indiana 11 IN, Iowa 6 IA, " +
        "Kansas 6 KS, Kentucky 8 KY, Louisiana 8 LA, Maine 2 ME, Maryland 10 MD, Massachusetts 11 MA, Michigan 15 MI, " +
        "Minnesota 10 MN, Mississippi 6 MS, Missouri 10 MO, Montana 4 MT, Nebraska 2 NE, Neb1 1 NE-1, Neb2 1 NE-2, " +
        "Neb3 1 NE-3, Nevada 6 NV, New_Hampshire 4 NH, New_Jersey 14 NJ, New_Mexico 5 NM, New_York 28 NY, " +
        "North_Carolina 16 NC, North_Dakota 3 ND, Ohio 17 OH, Oklahoma 7 OK, Oregon 8 OR, Pennsylvania 19 PA, " +
        "Rhode_Island 4 RI, South_Carolina 9 SC, South_Dakota 3 SD, Tennessee 11 TN, Texas 40 TX, Utah 6 UT, Vermont 3 VT, " +
        "Virginia 13 VA, Washington 12 WA, West_Virginia 4 WV, Wisconsin 10 WI, Wyoming 3 WY, Man1 1 ME-1, Man2 1 ME-2, DC 3 DC";

    [Fact]
    public void Regions_are_the_56_keys_in_table_order_with_votes_and_abbreviations()
    {
        var expected = RegionTable.Split(", ").Select(e => e.Split(' ')).Select(p => (p[0], int.Parse(p[1]), p[2])).ToList();
        var actual = CommittedMap.Regions.Select(r => (r.Key, r.Votes, r.Abbr)).ToList();

        Assert.Equal(expected, actual);
        Assert.Equal(56, actual.Count);
        Assert.Equal(538, actual.Sum(r => r.Votes));
    }

    [Theory]
    [MemberData(nameof(CommittedMap.AllKeys), MemberType = typeof(CommittedMap))]
    public void Fill_mesh_is_well_formed_and_covers_what_the_outlines_enclose(string key)
    {
        var region = CommittedMap.Region(key);
        var vertexCount = region.Vertices.Length / 2;

        Assert.True(region.Vertices.Length % 2 == 0 && region.Triangles.Length % 3 == 0 && region.Triangles.Length > 0);
        Assert.All(region.Triangles, i => Assert.InRange(i, 0, vertexCount - 1));
        Assert.All(region.TriangleCorners(), t => Assert.True(TriangleArea(t) > 0, "triangles wind counter-clockwise"));
        Assert.All(region.Outlines, ring =>
        {
            Assert.True(ring.Length >= 8, "a ring has at least three corners");
            Assert.Equal((ring[0], ring[1]), (ring[^2], ring[^1]));
        });

        // Shells wind counter-clockwise and holes clockwise, so the signed ring areas add up to the enclosed area.
        var enclosed = region.Outlines.Sum(RingArea);
        var filled = region.TriangleCorners().Sum(TriangleArea);
        Assert.True(enclosed > 0);
        Assert.InRange(filled, enclosed * 0.98, enclosed * 1.02);
    }

    [Theory]
    [MemberData(nameof(CommittedMap.AllKeys), MemberType = typeof(CommittedMap))]
    public void Label_sits_in_the_state_fill_or_in_the_centre_of_the_box(string key)
    {
        var region = CommittedMap.Region(key);
        var label = (region.Label[0], region.Label[1]);

        if (CommittedMap.CalloutKeys.Contains(key) || CommittedMap.DistrictKeys.Contains(key))
        {
            Assert.NotNull(region.Box);
            Assert.Equal(region.Box[0] + region.Box[2] / 2, label.Item1, 3);
            Assert.Equal(region.Box[1] + region.Box[3] / 2, label.Item2, 3);
        }
        else
        {
            Assert.Null(region.Box);
            Assert.Null(region.Leader);
            Assert.True(InFill(region, label), $"label {label} of {key} is outside its state");
        }
    }

    [Fact]
    public void Boxes_stay_on_the_map_and_clear_of_each_other_and_of_every_state()
    {
        var boxed = CommittedMap.Regions.Where(r => r.Box != null).ToList();
        var states = CommittedMap.Regions.Where(r => !CommittedMap.DistrictKeys.Contains(r.Key)).ToList();
        var frame = CommittedMap.BoxArea;

        Assert.Equal(CommittedMap.CalloutKeys.Concat(CommittedMap.DistrictKeys).Order(), boxed.Select(r => r.Key).Order());
        var problems = new List<string>();
        foreach (var region in boxed)
        {
            var box = region.Box!;
            if (box[2] is < 0.8 or > 1.0 || box[3] is < 0.3 or > 0.42) problems.Add($"{region.Key} box is {box[2]} x {box[3]}");
            if (box[0] < frame.MinX || box[1] < frame.MinY || box[0] + box[2] > frame.MaxX || box[1] + box[3] > frame.MaxY)
                problems.Add($"{region.Key} box leaves the frame");
            problems.AddRange(boxed.Where(o => string.CompareOrdinal(o.Key, region.Key) > 0 && BoxesOverlap(box, o.Box!))
                .Select(o => $"{region.Key} box overlaps {o.Key} box"));
            problems.AddRange(states.Where(s => s.TriangleCorners().Any(t => Overlaps(box, t)))
                .Select(s => $"{region.Key} box overlaps {s.Key}"));
        }
        Assert.Empty(problems);
    }

    [Theory]
    [MemberData(nameof(Callouts))]
    public void Callout_leader_runs_from_inside_its_state_to_the_edge_of_its_box(string key)
    {
        AssertLeader(CommittedMap.Region(key), key);
    }

    [Theory]
    [InlineData("Nebraska", "Neb1,Neb2,Neb3")]
    [InlineData("Maine", "Man1,Man2")]
    public void District_group_has_one_leader_from_inside_its_state(string state, string districts)
    {
        var tiles = districts.Split(',').Select(CommittedMap.Region).ToList();

        var withLeader = Assert.Single(tiles, t => t.Leader != null);
        AssertLeader(withLeader, state);
    }

    private static void AssertLeader(MapRegion region, string state)
    {
        var leader = region.Leader!;
        var box = region.Box!;
        Assert.NotNull(leader);
        Assert.True(InFill(CommittedMap.Region(state), (leader[0], leader[1])), $"leader of {region.Key} starts inside {state}");
        Assert.True(InBox(box, (leader[2], leader[3])), $"leader of {region.Key} ends on its box");
        var onEdge = Math.Abs(leader[2] - box[0]) < 1e-6 || Math.Abs(leader[2] - box[0] - box[2]) < 1e-6
                  || Math.Abs(leader[3] - box[1]) < 1e-6 || Math.Abs(leader[3] - box[1] - box[3]) < 1e-6;
        Assert.True(onEdge, $"leader of {region.Key} ends on the box edge, not inside it");
    }

    public static IEnumerable<object[]> Callouts() => CommittedMap.CalloutKeys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(Districts))]
    public void District_tile_is_its_box(string key)
    {
        var region = CommittedMap.Region(key);
        var box = region.Box!;
        double x0 = box[0], y0 = box[1], x1 = box[0] + box[2], y1 = box[1] + box[3];

        Assert.Equal(2, region.Triangles.Length / 3);
        Assert.Single(region.Outlines);
        Assert.Equal(box[2] * box[3], region.TriangleCorners().Sum(TriangleArea), 6);
        static bool Near(double a, double b) => Math.Abs(a - b) < 1e-6;
        Assert.All(region.Vertices.Chunk(2), p => Assert.True((Near(p[0], x0) || Near(p[0], x1)) && (Near(p[1], y0) || Near(p[1], y1))));
    }

    public static IEnumerable<object[]> Districts() => CommittedMap.DistrictKeys.Select(k => new object[] { k });

    [Theory]
    [InlineData("Texas", "south of", "Kansas")]
    [InlineData("California", "west of", "Nevada")]
    [InlineData("Maine", "east of", "New_York")]
    [InlineData("Florida", "south of", "Georgia")]
    [InlineData("Alaska", "west of", "Arizona")]
    [InlineData("Alaska", "south of", "Texas")]
    [InlineData("Hawaii", "west of", "Texas")]
    [InlineData("Hawaii", "south of", "California")]
    public void States_keep_their_places(string a, string relation, string b)
    {
        var (ax, ay) = Centroid(CommittedMap.Region(a));
        var (bx, by) = Centroid(CommittedMap.Region(b));

        var holds = relation switch
        {
            "south of" => ay < by,
            "west of" => ax < bx,
            "east of" => ax > bx,
            _ => throw new ArgumentException(relation),
        };
        Assert.True(holds, $"{a} ({ax:F2}, {ay:F2}) is not {relation} {b} ({bx:F2}, {by:F2})");
    }

    [Fact]
    public void Alaska_and_Hawaii_sit_in_the_lower_left_and_bounds_hold_everything()
    {
        foreach (var key in new[] { "Alaska", "Hawaii" })
        {
            var (x, y) = Centroid(CommittedMap.Region(key));
            Assert.True(x < 0 && y < 0, $"{key} centroid ({x:F2}, {y:F2}) is not in the lower left");
        }

        var b = CommittedMap.Bounds;
        Assert.All(CommittedMap.Regions.SelectMany(r => r.Vertices.Chunk(2)), p =>
            Assert.True(p[0] >= b[0] && p[1] >= b[1] && p[0] <= b[2] && p[1] <= b[3]));
    }
}
