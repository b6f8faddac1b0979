using System.Numerics;
using Electoral.Engine;
using Electoral.Packages;

namespace Electoral.Game;

/// <summary>Makes the region tiles of the map: fill, outline, collider, label, and a callout box for small regions.</summary>
public static class MapTiles
{
    // Meshes are made once per region so every scene load draws the same uploaded shapes.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<MapRegion, Shapes> shapes = new();

    internal sealed record Shapes(Mesh2D Fill, Mesh2D? Box, Mesh2D? Leader);

    internal static Shapes ShapesOf(MapRegion region, Vector2 anchor) => shapes.GetValue(region, r =>
    {
        var fill = Relative(r.Vertices, r.Triangles, r.Outlines, anchor);
        var box = r.HasCallout && r.Box is { } b ? Mesh2D.Box(Offset(b, -anchor)) : null;
        Mesh2D? leader = null;
        if (r.Leader is { } l && (r.HasCallout || r.IsBoxOnly))
        {
            var line = new[] { l.From - anchor, l.To - anchor };
            leader = new Mesh2D(line, Array.Empty<int>(), new[] { line });
        }
        return new Shapes(fill, box, leader);
    });

    /// <summary>A region's tile, its label showing the region's votes in <paramref name="votes"/> (the map's view).</summary>
    public static clickit Create(SceneObject mapRoot, MapRegion region, IReadOnlyDictionary<string, int> votes, UiLabel blueScore, UiLabel redScore, UiLabel facts,
        ParticleSystem blue, ParticleSystem red, ParticleSystem fire)
    {
        var anchor = region.IsBoxOnly && region.Box is { } ownBox ? ownBox.Center : region.Label;
        var tile = mapRoot.AddChild(region.Key);
        tile.LocalPosition = new Vector3(anchor, 0);

        var meshes = ShapesOf(region, anchor);
        var votesHere = votes.TryGetValue(region.Key, out var v) ? v : region.Votes;
        // A district box reads "NE-1 · 1", so its number and its votes never run together.
        var labelText = region.Abbr.Contains('-', StringComparison.Ordinal) ? $"{region.Abbr} · {votesHere}" : $"{region.Abbr} {votesHere}";
        var mesh = meshes.Fill;
        tile.Add(new Renderer { Mesh = mesh, Material = Theme.Land(mapRoot.Scene.Runtime), OutlineMaterial = Theme.Border(mapRoot.Scene.Runtime) });
        var collider = tile.Add(new Collider());
        collider.Shapes.Add(mesh);

        if (meshes.Leader is { } leaderMesh)
            tile.AddChild("Leader").Add(new Renderer { Mesh = leaderMesh, OutlineMaterial = Theme.Border(mapRoot.Scene.Runtime) });
        if (region.HasCallout && region.Box is { } box && meshes.Box is { } boxMesh)
        {
            var callout = tile.AddChild("Callout");
            callout.Add(new Renderer { Mesh = boxMesh, Material = Theme.Land(mapRoot.Scene.Runtime), OutlineMaterial = Theme.Border(mapRoot.Scene.Runtime), Order = 1 });
            collider.Shapes.Add(boxMesh);
            var label = tile.AddChild("Label");
            label.LocalPosition = new Vector3(box.Center - anchor, 0);
            label.Add(new WorldLabel { Text = labelText, Size = 0.2f, MaxWidth = InBox(box) });
        }
        else
        {
            var label = tile.AddChild("Label");
            label.Add(new WorldLabel { Text = labelText, Size = region.IsBoxOnly ? 0.18f : 0.22f, MaxWidth = region.IsBoxOnly && region.Box is { } own ? InBox(own) : 0 });
        }

        var feedback = tile.Add(new FeedbackPlayer { Amplitude = 0.12f, Duration = 0.3f });
        return tile.Add(new clickit
        {
            _BlueState = Theme.Blue(mapRoot.Scene.Runtime), _RedState = Theme.Red(mapRoot.Scene.Runtime), _ThirdPartyState = Theme.ThirdParty(mapRoot.Scene.Runtime), _Undecided = Theme.Land(mapRoot.Scene.Runtime),
            BlueScore = blueScore, RedScore = redScore, Facts = facts,
            pssblue = blue, pssred = red, pssfire = fire, JumpFeedback = feedback,
        });
    }

    private static Mesh2D Relative(Vector2[] vertices, int[] triangles, Vector2[][] outlines, Vector2 anchor)
    {
        var v = vertices.Select(p => p - anchor).ToArray();
        var o = outlines.Select(r => r.Select(p => p - anchor).ToArray()).ToArray();
        return new Mesh2D(v, triangles, o);
    }

    /// <summary>The width a box's label may take: the box less a margin each side, so the text never meets its border.</summary>
    internal static float InBox(Rect box) => MathF.Max(box.Width - 0.08f, 0.1f);

    private static Rect Offset(Rect r, Vector2 by) => r with { X = r.X + by.X, Y = r.Y + by.Y };
}
