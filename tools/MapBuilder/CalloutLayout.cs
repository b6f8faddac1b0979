using NetTopologySuite.Geometries;
using NetTopologySuite.Geometries.Prepared;
using NetTopologySuite.Operation.Distance;

namespace Electoral.MapBuilder;

/// <summary>A label box in free space and the leader line, if it carries one, from a point in its state to the box.</summary>
internal sealed record Callout(string Key, Envelope Box, (Coordinate From, Coordinate To)? Leader);

/// <summary>
/// Places the callout boxes of the small north-eastern states and DC, and the district tiles of Maine
/// and Nebraska, in free space: inside the frame, clear of every state and of each other.
/// Each group is a neat column or row; the group's position is the free one nearest to its states.
/// </summary>
internal sealed class CalloutLayout
{
    public const double BoxWidth = 0.9, BoxHeight = 0.36;
    public const double Spacing = 0.08;     // between boxes of a group, and between groups
    public const double Clearance = 0.06;   // between a box and any land
    public const double FrameMargin = 0.06; // between a box and the frame edge
    private const double Step = 0.02;       // search grid, one source pixel
    private const double Inset = 0.15;      // how far inside its state a district leader starts
    private const double ColumnOffset = 0.3; // least run of a callout leader to the right, so none is steep

    private static readonly GeometryFactory Factory = new();

    private readonly IReadOnlyDictionary<string, MultiPolygon> _states;
    private readonly IReadOnlyDictionary<string, Coordinate> _labels;
    private readonly IPreparedGeometry _land;
    private readonly Envelope _inner;
    private readonly List<Envelope> _placed = [];

    public CalloutLayout(IReadOnlyDictionary<string, MultiPolygon> states, IReadOnlyDictionary<string, Coordinate> labels)
    {
        _states = states;
        _labels = labels;
        var all = Factory.BuildGeometry(states.Values.SelectMany(s => s.Geometries).ToArray());
        _land = PreparedGeometryFactory.Prepare(all.Union().Buffer(Clearance));
        _inner = new Envelope(WorldFrame.Bounds);
        _inner.ExpandBy(-FrameMargin);
    }

    public IReadOnlyList<Callout> Layout()
    {
        var result = new List<Callout>();
        // Maine first: the free space beside it is the tightest spot.
        result.AddRange(PlaceDistricts("Maine", ["Man2", "Man1"], vertical: true,
            fits: g => g.MinX > _labels["Maine"].X));
        result.AddRange(PlaceCalloutColumn());
        result.AddRange(PlaceDistricts("Nebraska", ["Neb1", "Neb2", "Neb3"], vertical: false, fits: _ => true));
        return result;
    }

    /// <summary>The callout states in one column off the coast; each leader runs from the state's label point.</summary>
    private IEnumerable<Callout> PlaceCalloutColumn()
    {
        var keys = RegionTable.CalloutKeys;
        var anchors = keys.Select(k => _labels[k]).ToArray();
        var eastmost = anchors.Max(a => a.X);
        // Top box for the northernmost state, and so on down.
        var byNorth = anchors.OrderByDescending(a => a.Y).ToArray();
        var boxes = FindGroup(keys.Count, vertical: true,
            fits: g => g.MinX > eastmost + ColumnOffset,
            score: g => Split(g, keys.Count, true).Zip(byNorth, (box, a) => a.Distance(LeaderEnd(box, a, true))).Sum(),
            leaders: b => b.Zip(byNorth, (box, a) => (a, LeaderEnd(box, a, true))));

        // The shortest total matching of states to boxes never has two leaders crossing.
        var order = BestAssignment(anchors, boxes);
        return keys.Select((k, i) => new Callout(k, boxes[order[i]], (anchors[i], LeaderEnd(boxes[order[i]], anchors[i], true))));
    }

    /// <summary>
    /// District tiles as a group beside their state. The group has one leader, from a point inside the
    /// state to the nearest side of the nearest box; one line ties the whole group to its state with
    /// less clutter than a line per tile.
    /// </summary>
    private IEnumerable<Callout> PlaceDistricts(string state, string[] keys, bool vertical, Func<Envelope, bool> fits)
    {
        var labelPoint = _labels[state];
        var inside = LabelPlacer.LargestPart(_states[state]).Buffer(-Inset);
        (int Box, Coordinate From, Coordinate To) GroupLeader(Envelope[] boxes)
        {
            // The leader starts at the point of the state nearest to the middle of the group's side that faces it.
            var group = Union(boxes);
            var c = Centre(group);
            var facing = vertical
                ? new Coordinate(labelPoint.X < c.X ? group.MinX : group.MaxX, c.Y)
                : new Coordinate(c.X, labelPoint.Y < c.Y ? group.MinY : group.MaxY);
            var nearest = DistanceOp.NearestPoints(inside, Factory.CreatePoint(facing))[0];
            var anchor = new Coordinate(WorldFrame.Snap(nearest.X), WorldFrame.Snap(nearest.Y));
            var ends = boxes.Select(b => NearestSideMiddle(b, anchor)).ToArray();
            var index = Array.IndexOf(ends, ends.MinBy(e => e.Distance(anchor)));
            return (index, anchor, ends[index]);
        }

        var boxes = FindGroup(keys.Length, vertical, fits,
            score: g => labelPoint.Distance(Centre(g)),
            leaders: b =>
            {
                var leader = GroupLeader(b);
                return [(leader.From, leader.To)];
            });
        var (carrier, from, to) = GroupLeader(boxes);
        return keys.Select((k, i) => new Callout(k, boxes[i], i == carrier ? (from, to) : null));
    }

    /// <summary>
    /// The free group position with the lowest score plus a penalty for each leader that runs through
    /// another state's label; the boxes come top to bottom or left to right.
    /// </summary>
    private Envelope[] FindGroup(int count, bool vertical, Func<Envelope, bool> fits, Func<Envelope, double> score,
        Func<Envelope[], IEnumerable<(Coordinate From, Coordinate To)>> leaders)
    {
        var width = vertical ? BoxWidth : count * BoxWidth + (count - 1) * Spacing;
        var height = vertical ? count * BoxHeight + (count - 1) * Spacing : BoxHeight;
        var candidates = new List<(double Score, Envelope Group)>();
        for (var x = Math.Ceiling(_inner.MinX / Step) * Step; x + width <= _inner.MaxX; x += Step)
        {
            for (var y = Math.Ceiling(_inner.MinY / Step) * Step; y + height <= _inner.MaxY; y += Step)
            {
                var group = new Envelope(WorldFrame.Snap(x), WorldFrame.Snap(x + width), WorldFrame.Snap(y), WorldFrame.Snap(y + height));
                if (fits(group)) candidates.Add((score(group), group));
            }
        }

        Envelope? best = null;
        var bestTotal = double.MaxValue;
        foreach (var (baseScore, group) in candidates.OrderBy(c => c.Score))
        {
            if (baseScore >= bestTotal) break; // penalties only add
            if (_placed.Any(p => p.Distance(group) < Spacing)) continue;
            if (_land.Intersects(Factory.ToGeometry(group))) continue;
            var total = baseScore + LabelPenalty * leaders(Split(group, count, vertical)).Count(l => CrossesLabel(l.From, l.To));
            if (total < bestTotal) (best, bestTotal) = (group, total);
        }
        if (best == null) throw new InvalidOperationException($"No free space for a group of {count} boxes.");
        _placed.Add(best);
        return Split(best, count, vertical);
    }

    private const double LabelPenalty = 2.0;

    /// <summary>Whether a leader runs through the label text of a state that keeps its label on the map.</summary>
    private bool CrossesLabel(Coordinate from, Coordinate to)
    {
        var line = Factory.CreateLineString([from, to]);
        foreach (var (key, label) in _labels)
        {
            if (RegionTable.CalloutKeys.Contains(key)) continue;
            var text = new Envelope(label.X - LabelHalfWidth, label.X + LabelHalfWidth, label.Y - LabelHalfHeight, label.Y + LabelHalfHeight);
            if (line.Intersects(Factory.ToGeometry(text))) return true;
        }
        return false;
    }

    // Room a label such as "NE 2" takes around its point.
    private const double LabelHalfWidth = 0.4, LabelHalfHeight = 0.16;

    private static Envelope[] Split(Envelope group, int count, bool vertical) =>
        Enumerable.Range(0, count).Select(i => vertical
            ? Rect(group.MinX, group.MaxY - BoxHeight - i * (BoxHeight + Spacing))
            : Rect(group.MinX + i * (BoxWidth + Spacing), group.MinY)).ToArray();

    private static Envelope Rect(double x, double y) =>
        new(WorldFrame.Snap(x), WorldFrame.Snap(x + BoxWidth), WorldFrame.Snap(y), WorldFrame.Snap(y + BoxHeight));

    private static Envelope Union(IEnumerable<Envelope> boxes)
    {
        var e = new Envelope();
        foreach (var b in boxes) e.ExpandToInclude(b);
        return e;
    }

    private static Coordinate Centre(Envelope e) => new((e.MinX + e.MaxX) / 2, (e.MinY + e.MaxY) / 2);

    /// <summary>
    /// The middle of the box side that faces the anchor: a left or right side for boxes in a column
    /// (<paramref name="sideways"/>), a top or bottom side for boxes in a row, so that no leader
    /// runs across a neighbouring box of its group.
    /// </summary>
    private static Coordinate LeaderEnd(Envelope box, Coordinate anchor, bool sideways)
    {
        var c = Centre(box);
        var end = sideways
            ? new Coordinate(anchor.X < c.X ? box.MinX : box.MaxX, c.Y)
            : new Coordinate(c.X, anchor.Y < c.Y ? box.MinY : box.MaxY);
        return new Coordinate(WorldFrame.Snap(end.X), WorldFrame.Snap(end.Y));
    }

    private static Coordinate NearestSideMiddle(Envelope box, Coordinate anchor)
    {
        var c = Centre(box);
        Coordinate[] sides = [new(box.MinX, c.Y), new(box.MaxX, c.Y), new(c.X, box.MinY), new(c.X, box.MaxY)];
        var best = sides.MinBy(s => s.Distance(anchor))!;
        return new Coordinate(WorldFrame.Snap(best.X), WorldFrame.Snap(best.Y));
    }

    /// <summary>The matching of anchors to boxes with the least total leader length (exhaustive; groups are small).</summary>
    private static int[] BestAssignment(Coordinate[] anchors, Envelope[] boxes)
    {
        var n = anchors.Length;
        var cost = new double[n, n];
        for (var i = 0; i < n; i++)
            for (var j = 0; j < n; j++)
                cost[i, j] = anchors[i].Distance(LeaderEnd(boxes[j], anchors[i], true));

        var best = Enumerable.Range(0, n).ToArray();
        var bestCost = double.MaxValue;
        var current = new int[n];
        var used = new bool[n];
        void Search(int i, double sum)
        {
            if (sum >= bestCost) return;
            if (i == n) { bestCost = sum; best = (int[])current.Clone(); return; }
            for (var j = 0; j < n; j++)
            {
                if (used[j]) continue;
                used[j] = true;
                current[i] = j;
                Search(i + 1, sum + cost[i, j]);
                used[j] = false;
            }
        }
        Search(0, 0);
        return best;
    }
}
