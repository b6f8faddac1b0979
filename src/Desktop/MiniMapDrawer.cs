using System.Numerics;
using Electoral.Engine;
using Raylib_cs;

namespace Electoral.Desktop;

/// <summary>Draws a small map: every shape's triangles scaled into a rectangle, proportions kept, y up on the map.</summary>
internal static class MiniMapDrawer
{
    public static void Draw(Rectangle into, IReadOnlyList<MiniMapShape> shapes, float alpha)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var shape in shapes)
        {
            var b = shape.Mesh.Bounds;
            minX = MathF.Min(minX, shape.Offset.X + b.X);
            maxX = MathF.Max(maxX, shape.Offset.X + b.Right);
            minY = MathF.Min(minY, shape.Offset.Y + b.Y);
            maxY = MathF.Max(maxY, shape.Offset.Y + b.Bottom);
        }
        float w = maxX - minX, h = maxY - minY;
        if (w <= 0 || h <= 0) return;
        float scale = MathF.Min(into.Width / w, into.Height / h);
        var origin = new Vector2(into.X + (into.Width - w * scale) / 2, into.Y + (into.Height - h * scale) / 2);
        Vector2 ToScreen(Vector2 p) => new(origin.X + (p.X - minX) * scale, origin.Y + (maxY - p.Y) * scale);
        foreach (var shape in shapes)
        {
            var color = MapDrawer.ToRaylib(shape.Color, alpha);
            var v = shape.Mesh.Vertices;
            var t = shape.Mesh.Triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                var a = ToScreen(v[t[i]] + shape.Offset);
                var b = ToScreen(v[t[i + 1]] + shape.Offset);
                var c = ToScreen(v[t[i + 2]] + shape.Offset);
                // Counter-clockwise on the screen, as raylib fills them.
                if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0) (b, c) = (c, b);
                Raylib.DrawTriangle(a, b, c, color);
            }
        }
    }
}
