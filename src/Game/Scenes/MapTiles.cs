using System.Numerics;
using Electoral.Engine;
using Electoral.Packages;

namespace Electoral.Game;

/// <summary>Makes the region tiles of the map: fill, outline, collider, label, and a callout box for small regions.</summary>
public static class MapTiles
{
    public static clickit Create(SceneObject mapRoot, MapRegion region, UiLabel blueScore, UiLabel redScore, UiLabel facts,
        ParticleSystem blue, ParticleSystem red, ParticleSystem fire)
    {
        var anchor = region.IsBoxOnly && region.Box is { } ownBox ? ownBox.Center : region.Label;
        var tile = mapRoot.AddChild(region.Key);
        tile.LocalPosition = new Vector3(anchor, 0);

        var mesh = Relative(region.Vertices, region.Triangles, region.Outlines, anchor);
        tile.Add(new Renderer { Mesh = mesh, Material = Theme.Land, OutlineMaterial = Theme.Border });
        var collider = tile.Add(new Collider());
        collider.Shapes.Add(mesh);

        if (region.HasCallout && region.Box is { } box)
        {
            var boxMesh = Mesh2D.Box(Offset(box, -anchor));
            var callout = tile.AddChild("Callout");
            callout.Add(new Renderer { Mesh = boxMesh, Material = Theme.Land, OutlineMaterial = Theme.Border, Order = 1 });
            collider.Shapes.Add(boxMesh);
            if (region.Leader is { } leader)
            {
                var line = new[] { leader.From - anchor, leader.To - anchor };
                tile.AddChild("Leader").Add(new Renderer { Mesh = new Mesh2D(line, Array.Empty<int>(), new[] { line }), OutlineMaterial = Theme.Border });
            }
            var label = tile.AddChild("Label");
            label.LocalPosition = new Vector3(box.Center - anchor, 0);
            label.Add(new WorldLabel { Text = $"{region.Abbr} {region.Votes}", Size = 0.2f });
        }
        else
        {
            if (region.IsBoxOnly && region.Leader is { } leader)
            {
                var line = new[] { leader.From - anchor, leader.To - anchor };
                tile.AddChild("Leader").Add(new Renderer { Mesh = new Mesh2D(line, Array.Empty<int>(), new[] { line }), OutlineMaterial = Theme.Border });
            }
            var label = tile.AddChild("Label");
            label.Add(new WorldLabel { Text = $"{region.Abbr} {region.Votes}", Size = region.IsBoxOnly ? 0.18f : 0.22f });
        }

        var feedback = tile.Add(new FeedbackPlayer { Amplitude = 0.12f, Duration = 0.3f });
        return tile.Add(new clickit
        {
            _BlueState = Theme.Blue, _RedState = Theme.Red, _ThirdPartyState = Theme.ThirdParty, _Undecided = Theme.Land,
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

    private static Rect Offset(Rect r, Vector2 by) => r with { X = r.X + by.X, Y = r.Y + by.Y };
}
