using System.Numerics;

namespace Electoral.Engine;

/// <summary>A flat shape in its object's plane: triangles to fill and rings to outline, in local coordinates.</summary>
public sealed class Mesh2D
{
    public Mesh2D(Vector2[] vertices, int[] triangles, IReadOnlyList<Vector2[]> outlines)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException("triangle indices must come in threes", nameof(triangles));
        Vertices = vertices;
        Triangles = triangles;
        Outlines = outlines;
        Bounds = Rect.Enclosing(vertices);
    }

    public Vector2[] Vertices { get; }

    public int[] Triangles { get; }

    public IReadOnlyList<Vector2[]> Outlines { get; }

    public Rect Bounds { get; }

    private static readonly int[] BoxTriangles = [0, 1, 2, 0, 2, 3];

    /// <summary>An axis-aligned rectangle as two triangles with its outline.</summary>
    public static Mesh2D Box(Rect r)
    {
        var v = new[] { new Vector2(r.X, r.Y), new Vector2(r.Right, r.Y), new Vector2(r.Right, r.Bottom), new Vector2(r.X, r.Bottom) };
        return new Mesh2D(v, BoxTriangles, new[] { new[] { v[0], v[1], v[2], v[3], v[0] } });
    }

    /// <summary>Whether a local point lies inside one of the triangles.</summary>
    public bool Contains(Vector2 p)
    {
        if (!Bounds.Contains(p)) return false;
        for (int i = 0; i < Triangles.Length; i += 3)
            if (InTriangle(p, Vertices[Triangles[i]], Vertices[Triangles[i + 1]], Vertices[Triangles[i + 2]])) return true;
        return false;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    private static float Cross(Vector2 p, Vector2 a, Vector2 b) => (a.X - p.X) * (b.Y - p.Y) - (b.X - p.X) * (a.Y - p.Y);
}

/// <summary>An axis-aligned rectangle; X/Y is the minimum corner.</summary>
