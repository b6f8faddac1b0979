using System.Numerics;

namespace Electoral.Engine;

/// <summary>Ray casts against the colliders of the active scene.</summary>
public static class Physics
{
    /// <summary>The nearest collider the ray hits (the one drawn on top when several share a plane).</summary>
    public static Collider? Raycast(Scene scene, Ray ray)
    {
        Collider? best = null;
        float bestT = float.MaxValue;
        var all = scene.OfKind<Collider>();
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.Alive || !c.Object.ActiveInHierarchy) continue;
            var o = c.Object.Position;
            if (MathF.Abs(ray.Direction.Z) < 1e-9f) continue;
            float t = (o.Z - ray.Origin.Z) / ray.Direction.Z;
            if (t < 0) continue;
            var hit = ray.Origin + ray.Direction * t;
            var s = c.Object.Scale;
            var local = new Vector2((hit.X - o.X) / s.X, (hit.Y - o.Y) / s.Y);
            if (!c.ContainsLocal(local)) continue;
            if (t <= bestT) { bestT = t; best = c; }
        }
        return best;
    }
}
