using NetTopologySuite.Algorithm;
using NetTopologySuite.Geometries;
using NetTopologySuite.Triangulate.Polygon;

namespace Electoral.MapBuilder;

/// <summary>An indexed triangle mesh with counter-clockwise triangles (y up) and the closed outline rings.</summary>
internal sealed record FillMesh(double[] Vertices, int[] Triangles, double[][] Outlines)
{
    /// <summary>Triangulates every polygon of a state; the mesh reuses the outline points, it adds none.</summary>
    public static FillMesh FromPolygons(MultiPolygon shape)
    {
        var vertices = new List<double>();
        var index = new Dictionary<(double, double), int>();
        var outlines = new List<double[]>();

        int IndexOf(Coordinate c, bool mayAdd)
        {
            if (index.TryGetValue((c.X, c.Y), out var i)) return i;
            if (!mayAdd) throw new InvalidOperationException($"The triangulation made a point ({c.X}, {c.Y}) that is not on an outline.");
            i = vertices.Count / 2;
            index[(c.X, c.Y)] = i;
            vertices.Add(c.X);
            vertices.Add(c.Y);
            return i;
        }

        foreach (var polygon in shape.Geometries.Cast<Polygon>())
        {
            foreach (var ring in new[] { polygon.Shell }.Concat(polygon.Holes))
            {
                outlines.Add(ring.Coordinates.SelectMany(c => new[] { c.X, c.Y }).ToArray());
                foreach (var c in ring.Coordinates) IndexOf(c, true);
            }
        }

        var triangles = new List<int>();
        foreach (var polygon in shape.Geometries.Cast<Polygon>())
        {
            var result = ConstrainedDelaunayTriangulator.Triangulate(polygon);
            for (var t = 0; t < result.NumGeometries; t++)
            {
                var tri = result.GetGeometryN(t).Coordinates;
                var (a, b, c) = (tri[0], tri[1], tri[2]);
                var turn = Orientation.Index(a, b, c);
                if (turn == OrientationIndex.Collinear) continue; // no area to fill
                if (turn == OrientationIndex.Clockwise) (b, c) = (c, b);
                triangles.Add(IndexOf(a, false));
                triangles.Add(IndexOf(b, false));
                triangles.Add(IndexOf(c, false));
            }
        }

        return new FillMesh(vertices.ToArray(), triangles.ToArray(), outlines.ToArray());
    }

    /// <summary>The two-triangle mesh and single ring of a rectangular tile.</summary>
    public static FillMesh FromBox(Envelope box)
    {
        double x0 = box.MinX, y0 = box.MinY, x1 = box.MaxX, y1 = box.MaxY;
        return new FillMesh(
            [x0, y0, x1, y0, x1, y1, x0, y1],
            [0, 1, 2, 0, 2, 3],
            [[x0, y0, x1, y0, x1, y1, x0, y1, x0, y0]]);
    }

    public double TriangleArea()
    {
        var sum = 0.0;
        for (var t = 0; t < Triangles.Length; t += 3)
        {
            int a = Triangles[t] * 2, b = Triangles[t + 1] * 2, c = Triangles[t + 2] * 2;
            sum += ((Vertices[b] - Vertices[a]) * (Vertices[c + 1] - Vertices[a + 1])
                  - (Vertices[c] - Vertices[a]) * (Vertices[b + 1] - Vertices[a + 1])) / 2;
        }
        return sum;
    }
}
