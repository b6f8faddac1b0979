using System.Text.Json;
using NetTopologySuite.Geometries;

namespace Electoral.MapBuilder;

/// <summary>One named shape of a topology: polygons, each a list of rings, each a list of arc indices.</summary>
/// <remarks>An arc index below zero (~i) means arc i walked backwards, as the format defines.</remarks>
internal sealed record TopoShape(string Name, IReadOnlyList<IReadOnlyList<IReadOnlyList<int>>> Polygons);

/// <summary>A decoded TopoJSON topology: absolute arc coordinates and the shapes of one object.</summary>
internal sealed class Topology
{
    public required IReadOnlyList<Coordinate[]> Arcs { get; init; }
    public required IReadOnlyList<TopoShape> Shapes { get; init; }

    /// <summary>Reads the geometries of <paramref name="objectName"/> from TopoJSON text.</summary>
    public static Topology Parse(string json, string objectName)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;

        double sx = 1, sy = 1, tx = 0, ty = 0;
        var quantized = root.TryGetProperty("transform", out var transform);
        if (quantized)
        {
            var scale = transform.GetProperty("scale");
            var translate = transform.GetProperty("translate");
            sx = scale[0].GetDouble();
            sy = scale[1].GetDouble();
            tx = translate[0].GetDouble();
            ty = translate[1].GetDouble();
        }

        var arcs = new List<Coordinate[]>();
        foreach (var arc in root.GetProperty("arcs").EnumerateArray())
        {
            var points = new Coordinate[arc.GetArrayLength()];
            // Quantized arcs store the first position absolutely and every later one as a delta.
            double qx = 0, qy = 0;
            var i = 0;
            foreach (var position in arc.EnumerateArray())
            {
                if (quantized)
                {
                    qx += position[0].GetDouble();
                    qy += position[1].GetDouble();
                    points[i++] = new Coordinate(qx * sx + tx, qy * sy + ty);
                }
                else
                {
                    points[i++] = new Coordinate(position[0].GetDouble(), position[1].GetDouble());
                }
            }
            arcs.Add(points);
        }

        if (!root.GetProperty("objects").TryGetProperty(objectName, out var collection))
            throw new InvalidDataException($"The topology has no object named '{objectName}'.");

        var shapes = new List<TopoShape>();
        foreach (var geometry in collection.GetProperty("geometries").EnumerateArray())
        {
            var name = geometry.TryGetProperty("properties", out var props) && props.TryGetProperty("name", out var n)
                ? n.GetString() ?? ""
                : "";
            var type = geometry.GetProperty("type").GetString();
            var polygons = new List<IReadOnlyList<IReadOnlyList<int>>>();
            switch (type)
            {
                case "Polygon":
                    polygons.Add(ReadPolygon(geometry.GetProperty("arcs")));
                    break;
                case "MultiPolygon":
                    foreach (var polygon in geometry.GetProperty("arcs").EnumerateArray())
                        polygons.Add(ReadPolygon(polygon));
                    break;
                default:
                    continue; // points, lines and empty geometries carry no area
            }
            shapes.Add(new TopoShape(name, polygons));
        }

        return new Topology { Arcs = arcs, Shapes = shapes };
    }

    private static IReadOnlyList<IReadOnlyList<int>> ReadPolygon(JsonElement rings) =>
        rings.EnumerateArray().Select(ring => (IReadOnlyList<int>)ring.EnumerateArray().Select(a => a.GetInt32()).ToList()).ToList();

    /// <summary>Joins the arcs of a ring into one closed coordinate list, taking the given arc geometry.</summary>
    public static Coordinate[] StitchRing(IReadOnlyList<int> ring, IReadOnlyList<Coordinate[]> arcs)
    {
        var points = new List<Coordinate>();
        foreach (var index in ring)
        {
            var arc = index >= 0 ? arcs[index] : arcs[~index].Reverse().ToArray();
            // Consecutive arcs share their joining point; keep it once.
            points.AddRange(points.Count == 0 ? arc : arc.Skip(1));
        }
        return points.ToArray();
    }
}
