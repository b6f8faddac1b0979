using NetTopologySuite.Densify;
using NetTopologySuite.Geometries;
using NetTopologySuite.Geometries.Prepared;
using NetTopologySuite.Index.Strtree;

namespace Electoral.MapBuilder;

/// <summary>A label box and the leader line, if it carries one, from a point in its state to the box.</summary>
internal sealed record Callout(string Key, Envelope Box, (Coordinate From, Coordinate To)? Leader);

/// <summary>
/// Places the callout boxes of the small north-eastern states and DC, and the district tiles of Maine
/// and Nebraska. A leader runs from inside its own state to its box and crosses no other state, no
/// other leader, no other box and no label; it may run over the sea. Boxes keep clear of each other and
/// of every label, and sit in open space where a clean leader can reach it. A state that open space
/// cannot reach (Nebraska in the plains, DC inside Maryland and Virginia) gets its boxes on the land
/// beside it instead, over as little land and as few borders as possible, with a short leader; the
/// builder then cuts those boxes out of the states beneath them.
/// </summary>
internal sealed class CalloutLayout
{
    public const double BoxWidth = 0.9, BoxHeight = 0.36;
    public const double Spacing = 0.08;     // between boxes of a group, and between groups
    public const double Clearance = 0.06;   // between a box in open space and any land
    public const double FrameMargin = 0.06; // between a box and the edge of the box area
    public const double LabelGap = 0.04;    // between a box and the text of a label
    public const double MaxLandLeader = 0.4; // the longest leader to a box that sits on land
    private const double Step = 0.02;       // search grid, one source pixel
    private const double Reach = 3.0;       // how far from its states a group is looked for
    private const double StartSpacing = 0.04; // between the points a leader may start from
    private const double Shrink = 0.002;    // a leader may touch another state's edge, not enter it
    private static readonly double[] Insets = [0.1, 0.05, 0.02]; // how far inside its state a leader starts
    private static readonly double[] SideFractions = [0.5, 0.3, 0.7, 0.15, 0.85];

    // What boxes on land cost, besides their leader's length: per box of land under them, per box of
    // their own state under them (which hides the state they label), per unit of border or coast inside
    // them, and per unit of distance from the middle of the group to the state's label point, so that
    // the group sits beside the middle of its state rather than off to one side.
    private const double LandWeight = 0.5, OwnLandWeight = 2.0, BorderWeight = 1.0, CentreWeight = 0.5;

    /// <summary>
    /// Vermont's only open side is the Canadian border and DC is enclosed by Maryland and Virginia: no
    /// leader of theirs reaches the column off the coast without crossing a neighbour, so each gets a box
    /// of its own near it.
    /// </summary>
    private static readonly string[] OwnBoxKeys = ["Vermont", "DC"];

    private static readonly GeometryFactory Factory = new();

    private readonly IReadOnlyDictionary<string, MultiPolygon> _states;
    private readonly IReadOnlyDictionary<string, Coordinate> _labels;
    private readonly Geometry _land;
    private readonly IPreparedGeometry _landPrepared;
    private readonly IPreparedGeometry _landClear;
    private readonly Dictionary<string, IPreparedGeometry> _prepared;
    private readonly List<Envelope> _labelRects;
    private readonly STRtree<LineSegment> _borders = new();
    private readonly Envelope _area;
    private readonly List<Envelope> _placedBoxes = [];
    private readonly List<LineSegment> _placedLeaders = [];
    private readonly Dictionary<string, Coordinate[]> _starts = [];
    private readonly Dictionary<string, IPreparedGeometry> _others = [];

    public CalloutLayout(IReadOnlyDictionary<string, MultiPolygon> states, IReadOnlyDictionary<string, Coordinate> labels)
    {
        _states = states;
        _labels = labels;
        _land = Factory.BuildGeometry(states.Values.SelectMany(s => s.Geometries).ToArray()).Union();
        _landPrepared = PreparedGeometryFactory.Prepare(_land);
        _landClear = PreparedGeometryFactory.Prepare(_land.Buffer(Clearance));
        _prepared = states.ToDictionary(s => s.Key, s => PreparedGeometryFactory.Prepare(s.Value));
        _labelRects = labels.Where(l => !RegionTable.CalloutKeys.Contains(l.Key)).Select(l => AssetChecks.LabelRect(l.Value)).ToList();

        // Every border and coast once, for counting the lines that would run through a box on land.
        var seen = new HashSet<LineSegment>();
        foreach (var state in states.Values)
        {
            foreach (var line in Enumerable.Range(0, state.Boundary.NumGeometries).Select(state.Boundary.GetGeometryN))
            {
                var points = line.Coordinates;
                for (var i = 0; i + 1 < points.Length; i++)
                {
                    var segment = new LineSegment(points[i], points[i + 1]);
                    segment.Normalize();
                    if (seen.Add(segment)) _borders.Insert(new Envelope(segment.P0, segment.P1), segment);
                }
            }
        }
        _borders.Build();

        _area = new Envelope(WorldFrame.BoxArea);
        _area.ExpandBy(-FrameMargin);
    }

    public IReadOnlyList<Callout> Layout()
    {
        var result = new List<Callout>();
        // Maine first: the sea east of it is the tightest spot.
        var quoddy = LabelPlacer.LargestPart(_states["Maine"]).Coordinates.MaxBy(c => c.X)!;
        var maineLabel = AssetChecks.LabelRect(LabelPlacer.Place(_states["Maine"]));
        result.AddRange(PlaceGroup("Maine", ["Man2", "Man1"], [true],
            fits: g => g.MinX > maineLabel.MaxX && g.MaxY <= quoddy.Y + BoxHeight));
        result.AddRange(PlaceColumn(RegionTable.CalloutKeys.Except(OwnBoxKeys).ToArray()));
        foreach (var key in OwnBoxKeys) result.AddRange(PlaceGroup(key, [key], [true], fits: _ => true));
        result.AddRange(PlaceGroup("Nebraska", ["Neb1", "Neb2", "Neb3"], [false, true], fits: _ => true));
        return result;
    }

    /// <summary>
    /// The coastal callout states in one column in the Atlantic, one leader each. States are matched
    /// to boxes for the least total leader length among the matchings whose leaders do not cross, so
    /// the boxes run in the order of their leaders' starts from north to south.
    /// </summary>
    private IEnumerable<Callout> PlaceColumn(string[] keys)
    {
        var n = keys.Length;
        var starts = keys.Select(Starts).ToArray();
        double Bound(Envelope g) => starts.Sum(s => s.Min(p => g.Distance(new Envelope(p))));

        Envelope[]? bestBoxes = null;
        (Coordinate From, Coordinate To)[]? bestLeaders = null;
        var bestTotal = double.MaxValue;
        foreach (var (bound, group) in Candidates(keys, keys, vertical: true, onLand: false, _ => true, Bound))
        {
            if (bound >= bestTotal) break;
            var boxes = Split(group, n, vertical: true);
            var options = new (Coordinate From, Coordinate To)?[n, n];
            for (var i = 0; i < n; i++)
                for (var j = 0; j < n; j++)
                    options[i, j] = BestLeader(keys[i], boxes, j, double.MaxValue);

            var (total, chosen) = BestMatching(options, n, bestTotal);
            if (chosen != null && total < bestTotal) (bestTotal, bestBoxes, bestLeaders) = (total, boxes, chosen);
        }
        if (bestBoxes == null || bestLeaders == null) throw new InvalidOperationException("No free column for the callouts off the coast.");
        Commit(bestBoxes, bestLeaders);
        return keys.Select((k, i) => new Callout(k, Array.Find(bestBoxes, b => OnBoxEdge(b, bestLeaders[i].To))!, bestLeaders[i]));
    }

    /// <summary>
    /// The boxes of one state as a row or column beside it (one box for a callout state, the district
    /// tiles for Maine and Nebraska) with one leader, from inside the state to the nearest box; one line
    /// ties the whole group to its state with less clutter than a line per tile. Open space first; a
    /// state that open space cannot reach gets the spot on land beside it that costs least.
    /// </summary>
    private IEnumerable<Callout> PlaceGroup(string state, string[] keys, bool[] orientations, Func<Envelope, bool> fits)
    {
        var starts = Starts(state);
        double Bound(Envelope g) => starts.Min(p => g.Distance(new Envelope(p)));
        foreach (var onLand in TouchesOpenSpace(state) ? new[] { false, true } : [true])
        {
            Envelope[]? bestBoxes = null;
            (int Box, (Coordinate From, Coordinate To) Line) bestLeader = default;
            var bestTotal = double.MaxValue;
            foreach (var vertical in orientations)
            {
                foreach (var (bound, group) in Candidates([state], keys, vertical, onLand, fits, Bound))
                {
                    if (bound >= bestTotal) break;
                    if (onLand && bound > MaxLandLeader) break;
                    var boxes = Split(group, keys.Length, vertical);
                    var cost = onLand ? LandCost(state, boxes) + CentreWeight * Centre(group).Distance(_labels[state]) : 0;
                    if (bound + cost >= bestTotal) continue;
                    for (var b = 0; b < boxes.Length; b++)
                    {
                        if (BestLeader(state, boxes, b, onLand ? MaxLandLeader : double.MaxValue) is not { } leader) continue;
                        var total = leader.From.Distance(leader.To) + cost;
                        if (total < bestTotal) (bestTotal, bestBoxes, bestLeader) = (total, boxes, (b, leader));
                    }
                }
            }
            if (bestBoxes == null) continue;
            Commit(bestBoxes, [bestLeader.Line]);
            return keys.Select((k, i) => new Callout(k, bestBoxes[i], i == bestLeader.Box ? bestLeader.Line : null));
        }
        throw new InvalidOperationException($"No place for the boxes of {state}.");
    }

    private void Commit(Envelope[] boxes, IEnumerable<(Coordinate From, Coordinate To)> leaders)
    {
        _placedBoxes.AddRange(boxes);
        _placedLeaders.AddRange(leaders.Select(l => new LineSegment(l.From, l.To)));
    }

    /// <summary>
    /// Group positions on the search grid near the given states, cheapest first by the lower bound of
    /// their leaders' length. Every position keeps clear of the placed boxes and leaders and of every
    /// label; in open space it also keeps clear of land.
    /// </summary>
    private IEnumerable<(double Bound, Envelope Group)> Candidates(string[] states, string[] keys, bool vertical, bool onLand,
        Func<Envelope, bool> fits, Func<Envelope, double> bound)
    {
        var count = keys.Length;
        var width = vertical ? BoxWidth : count * BoxWidth + (count - 1) * Spacing;
        var height = vertical ? count * BoxHeight + (count - 1) * Spacing : BoxHeight;
        var near = new Envelope();
        foreach (var s in states) near.ExpandToInclude(_states[s].EnvelopeInternal);
        near.ExpandBy(Reach);
        var window = near.Intersection(_area);

        var list = new List<(double, Envelope)>();
        for (var x = Math.Ceiling(window.MinX / Step) * Step; x + width <= window.MaxX; x += Step)
        {
            for (var y = Math.Ceiling(window.MinY / Step) * Step; y + height <= window.MaxY; y += Step)
            {
                var group = new Envelope(WorldFrame.Snap(x), WorldFrame.Snap(x + width), WorldFrame.Snap(y), WorldFrame.Snap(y + height));
                if (!fits(group) || !IsFree(group)) continue;
                if (onLand ? !MayCoverLand(group, states[0]) : _landClear.Intersects(Factory.ToGeometry(group))) continue;
                list.Add((bound(group), group));
            }
        }
        return list.OrderBy(c => c.Item1);
    }

    private bool IsFree(Envelope group)
    {
        if (_placedBoxes.Any(p => p.Distance(group) < Spacing)) return false;
        var padded = new Envelope(group);
        padded.ExpandBy(LabelGap);
        if (_labelRects.Any(l => l.Intersects(padded))) return false;
        var rect = Factory.ToGeometry(group);
        return !_placedLeaders.Any(l => rect.Intersects(l.ToGeometry(Factory)));
    }

    /// <summary>A box on land never covers the label point of its own state, which keeps DC's box beside DC rather than over it.</summary>
    private bool MayCoverLand(Envelope group, string state) => !group.Covers(_labels[state]);

    /// <summary>Land, own land and borders under the boxes, sampled on a grid of points and clipped segments.</summary>
    private double LandCost(string state, Envelope[] boxes)
    {
        const int nx = 18, ny = 8;
        var own = _prepared[state];
        double land = 0, ownLand = 0, border = 0;
        foreach (var box in boxes)
        {
            for (var i = 0; i < nx; i++)
            {
                for (var j = 0; j < ny; j++)
                {
                    var p = Factory.CreatePoint(new Coordinate(box.MinX + (i + 0.5) * box.Width / nx, box.MinY + (j + 0.5) * box.Height / ny));
                    if (_landPrepared.Contains(p)) land++;
                    if (own.Contains(p)) ownLand++;
                }
            }
            var rect = Factory.ToGeometry(box);
            foreach (var segment in _borders.Query(box))
                border += segment.ToGeometry(Factory).Intersection(rect).Length;
        }
        return LandWeight * land / (nx * ny) + OwnLandWeight * ownLand / (nx * ny) + BorderWeight * border;
    }

    /// <summary>
    /// The shortest clean leader from inside the state to box <paramref name="index"/> of the group: it
    /// ends on a side of the box and crosses no other state, box, leader or label.
    /// </summary>
    private (Coordinate From, Coordinate To)? BestLeader(string state, Envelope[] boxes, int index, double maxLength)
    {
        var box = boxes[index];
        var starts = Starts(state);
        var tries = new List<(double Length, Coordinate From, Coordinate To)>();
        foreach (var end in SideEnds(box))
            foreach (var start in starts.OrderBy(s => s.Distance(end)).Take(4))
                tries.Add((start.Distance(end), start, end));

        var inner = new Envelope(box);
        inner.ExpandBy(-Shrink);
        foreach (var (length, from, to) in tries.OrderBy(t => t.Length))
        {
            if (length > maxLength) break;
            var line = Factory.CreateLineString([from, to]);
            var segment = new LineSegment(from, to);
            if (inner.Intersects(line.EnvelopeInternal) && Factory.ToGeometry(inner).Intersects(line)) continue;
            if (boxes.Where((_, i) => i != index).Concat(_placedBoxes).Any(b => b.Intersects(line.EnvelopeInternal) && Factory.ToGeometry(b).Intersects(line))) continue;
            if (_labelRects.Any(l => l.Intersects(line.EnvelopeInternal) && Factory.ToGeometry(l).Intersects(line))) continue;
            if (_placedLeaders.Any(l => l.Intersection(segment) != null)) continue;
            if (Others(state).Intersects(line)) continue;
            if (_states.Any(s => s.Key != state && s.Value.EnvelopeInternal.Intersects(line.EnvelopeInternal) && AssetChecks.CrossesInterior(line, s.Value))) continue;
            return (from, to);
        }
        return null;
    }

    /// <summary>The least total leader length over matchings of states to boxes in which no two leaders cross.</summary>
    private static (double Total, (Coordinate From, Coordinate To)[]? Leaders) BestMatching((Coordinate From, Coordinate To)?[,] options, int n, double limit)
    {
        var best = limit;
        (Coordinate, Coordinate)[]? bestChoice = null;
        var current = new (Coordinate From, Coordinate To)[n];
        var used = new bool[n];
        void Search(int i, double sum)
        {
            if (sum >= best) return;
            if (i == n) { best = sum; bestChoice = ((Coordinate, Coordinate)[])current.Clone(); return; }
            for (var j = 0; j < n; j++)
            {
                if (used[j] || options[i, j] is not { } leader) continue;
                var segment = new LineSegment(leader.From, leader.To);
                var crosses = false;
                for (var k = 0; k < i && !crosses; k++) crosses = segment.Intersection(new LineSegment(current[k].From, current[k].To)) != null;
                if (crosses) continue;
                used[j] = true;
                current[i] = leader;
                Search(i + 1, sum + leader.From.Distance(leader.To));
                used[j] = false;
            }
        }
        Search(0, 0);
        return (best, bestChoice);
    }

    /// <summary>Points along the inside of the state's largest part where a leader may start.</summary>
    private Coordinate[] Starts(string state)
    {
        if (_starts.TryGetValue(state, out var cached)) return cached;
        var part = LabelPlacer.LargestPart(_states[state]);
        var inside = Insets.Select(d => part.Buffer(-d)).First(g => !g.IsEmpty);
        var points = Densifier.Densify(inside.Boundary, StartSpacing).Coordinates
            .Select(c => new Coordinate(WorldFrame.Snap(c.X), WorldFrame.Snap(c.Y)))
            .Distinct().ToArray();
        return _starts[state] = points;
    }

    /// <summary>Every state but this one, drawn in a hair so that a leader may touch a shared border.</summary>
    private IPreparedGeometry Others(string state)
    {
        if (_others.TryGetValue(state, out var cached)) return cached;
        var others = Factory.BuildGeometry(_states.Where(s => s.Key != state).SelectMany(s => s.Value.Geometries).ToArray()).Union().Buffer(-Shrink);
        return _others[state] = PreparedGeometryFactory.Prepare(others);
    }

    /// <summary>Whether the state reaches open space: some of its edge is coast or the national border.</summary>
    private bool TouchesOpenSpace(string state) => _states[state].Buffer(Clearance).Difference(_land).Area > 1e-4;

    private static IEnumerable<Coordinate> SideEnds(Envelope box)
    {
        foreach (var f in SideFractions)
        {
            var x = WorldFrame.Snap(box.MinX + f * box.Width);
            var y = WorldFrame.Snap(box.MinY + f * box.Height);
            yield return new Coordinate(box.MinX, y);
            yield return new Coordinate(box.MaxX, y);
            yield return new Coordinate(x, box.MinY);
            yield return new Coordinate(x, box.MaxY);
        }
    }

    private static Coordinate Centre(Envelope e) => new((e.MinX + e.MaxX) / 2, (e.MinY + e.MaxY) / 2);

    private static bool OnBoxEdge(Envelope box, Coordinate p) =>
        box.Covers(p) && (p.X == box.MinX || p.X == box.MaxX || p.Y == box.MinY || p.Y == box.MaxY);

    private static Envelope[] Split(Envelope group, int count, bool vertical) =>
        Enumerable.Range(0, count).Select(i => vertical
            ? Rect(group.MinX, group.MaxY - BoxHeight - i * (BoxHeight + Spacing))
            : Rect(group.MinX + i * (BoxWidth + Spacing), group.MinY)).ToArray();

    private static Envelope Rect(double x, double y) =>
        new(WorldFrame.Snap(x), WorldFrame.Snap(x + BoxWidth), WorldFrame.Snap(y), WorldFrame.Snap(y + BoxHeight));
}
