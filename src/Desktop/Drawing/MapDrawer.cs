using System.Numerics;
using Electoral.Engine;
using Raylib_cs;
using EColor = Electoral.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Electoral.Desktop;

/// <summary>Draws the scene's renderers through its main camera (filled shapes, outlines as thin quads) and records its world labels.</summary>
internal sealed class MapDrawer : IDisposable
{
    /// <summary>The width of a region's border, in map units.</summary>
    internal const float OutlineWidth = 0.022f;
    private readonly Dictionary<Mesh2D, Model> fills = new();
    private readonly Dictionary<Mesh2D, Model> outlines = new();
    private readonly List<Renderer> renderers = new();
    private readonly List<WorldLabel> labels = new();
    private readonly TextMeasure text;

    private Geometry? made;

    public MapDrawer(TextMeasure text) => this.text = text;

    /// <summary>
    /// The vertices and triangles of a scene's meshes, worked out before they are uploaded: the part of
    /// <see cref="Prepare"/> that needs no window, made on the thread that built the scene while the window opens.
    /// </summary>
    public sealed class Geometry
    {
        internal Dictionary<Mesh2D, (Vector3[] Vertices, int[] Triangles)> Fills { get; } = new();

        internal Dictionary<Mesh2D, (Vector3[] Vertices, int[] Triangles)> Outlines { get; } = new();

        /// <summary>The geometry of every mesh the scene's renderers draw.</summary>
        public static Geometry Of(Scene scene)
        {
            var geometry = new Geometry();
            foreach (var r in scene.FindAll<Renderer>())
            {
                if (r.Mesh is not { } mesh) continue;
                if (mesh.Triangles.Length > 0) geometry.Fills.TryAdd(mesh, (FillVertices(mesh), mesh.Triangles));
                if (mesh.Outlines.Count > 0 && !geometry.Outlines.ContainsKey(mesh)) geometry.Outlines[mesh] = OutlineQuads(mesh);
            }
            return geometry;
        }
    }

    /// <summary>Geometry made ahead for the next scene to prepare; meshes it lacks are worked out then.</summary>
    public void Use(Geometry? geometry) => made = geometry;

    /// <summary>Uploads the meshes of a newly loaded scene (shared meshes are uploaded once).</summary>
    public void Prepare(Scene scene)
    {
        Collect(scene);
        var ahead = made;
        made = null;
        foreach (var r in renderers)
        {
            if (r.Mesh is not { } mesh) continue;
            if (!fills.ContainsKey(mesh) && mesh.Triangles.Length > 0)
                fills[mesh] = ahead is not null && ahead.Fills.TryGetValue(mesh, out var f) ? Upload(f.Vertices, f.Triangles) : Upload(FillVertices(mesh), mesh.Triangles);
            if (!outlines.ContainsKey(mesh) && mesh.Outlines.Count > 0)
            {
                var (v, t) = ahead is not null && ahead.Outlines.TryGetValue(mesh, out var o) ? o : OutlineQuads(mesh);
                if (t.Length > 0) outlines[mesh] = Upload(v, t);
            }
        }
    }

    /// <summary>Finds the renderers (in drawing order) and world labels of a newly loaded scene; needs no window.</summary>
    public void Collect(Scene scene)
    {
        renderers.Clear();
        labels.Clear();
        renderers.AddRange(scene.FindAll<Renderer>());
        renderers.Sort((a, b) => a.Order.CompareTo(b.Order));
        labels.AddRange(scene.FindAll<WorldLabel>());
    }

    public static Camera3D ToCamera(Electoral.Engine.Camera camera)
    {
        var p = camera.Position;
        return new Camera3D
        {
            Position = p,
            Target = new Vector3(p.X, p.Y, 0),
            Up = Vector3.UnitY,
            FovY = camera.Orthographic ? camera.OrthographicSize * 2 : camera.FieldOfView,
            Projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
    }

    /// <summary>
    /// Records the scene's meshes through its main camera: fills first, then the borders most regions share, then any
    /// other border (a highlighted region's), so a neighbour drawn later never covers part of a highlight.
    /// </summary>
    public static void Record(Scene scene, List<Renderer> renderers, MapLayer layer)
    {
        layer.Clear(scene.MainCamera);
        if (scene.MainCamera is null) return;
        var shared = SharedOutline(renderers);
        for (int pass = 0; pass < 3; pass++)
        {
            foreach (var r in renderers)
            {
                if (!r.Alive || !r.Object.ActiveInHierarchy || r.Mesh is not { } mesh) continue;
                var pos = r.Object.Position;
                var scale = r.Object.Scale;
                if (pass == 0 && r.Material is { } m && mesh.Triangles.Length > 0)
                    layer.Add(new MeshDraw(mesh, false, pos, scale, ToRaylib(m.Color), r.Object, m.Pattern));
                if (pass > 0 && r.OutlineMaterial is { } o && ReferenceEquals(o, shared) == (pass == 1) && mesh.Outlines.Count > 0)
                    layer.Add(new MeshDraw(mesh, true, pos, scale, ToRaylib(o.Color), r.Object));
            }
        }
    }

    /// <summary>Records the prepared scene's meshes.</summary>
    public void Record(Scene scene, MapLayer layer) => Record(scene, renderers, layer);

    /// <summary>Draws recorded meshes through raylib, with the meshes this drawer uploaded.</summary>
    public void Draw(MapLayer layer)
    {
        if (layer.Camera is not { } camera) return;
        Raylib.BeginMode3D(ToCamera(camera));
        Rlgl.DisableBackfaceCulling();
        var draws = layer.Draws;
        for (int i = 0; i < draws.Count; i++)
        {
            var d = draws[i];
            if (!d.Outline && fills.TryGetValue(d.Mesh, out var fill))
                Raylib.DrawModelEx(fill, d.Position, Vector3.UnitZ, 0, d.Scale, d.Color);
            else if (d.Outline && outlines.TryGetValue(d.Mesh, out var line))
                Raylib.DrawModelEx(line, d.Position + new Vector3(0, 0, 0.001f), Vector3.UnitZ, 0, d.Scale, d.Color);
        }
        Raylib.EndMode3D();
    }

    /// <summary>The outline material most renderers use (a majority vote, no allocation).</summary>
    private static Electoral.Engine.Material? SharedOutline(List<Renderer> renderers)
    {
        Electoral.Engine.Material? candidate = null;
        int count = 0;
        foreach (var r in renderers)
        {
            if (r.OutlineMaterial is not { } o) continue;
            if (count == 0) (candidate, count) = (o, 1);
            else count += ReferenceEquals(o, candidate) ? 1 : -1;
        }
        return candidate;
    }

    /// <summary>Records the world labels, each centred on its place with a soft shadow so it reads on any fill.</summary>
    public void RecordLabels(Scene scene, DrawList list, int width, int height)
    {
        if (scene.MainCamera is not { } camera) return;
        var unitsPerPixel = camera.WorldUnitsPerPixel();
        foreach (var label in labels)
        {
            if (!label.Alive || !label.Object.ActiveInHierarchy) continue;
            if (!camera.WorldToScreen(label.Object.Position, out var at)) continue;
            var (size, measured) = LabelExtent(text, label, unitsPerPixel, width, height);
            var fillColor = label.Object.Parent?.Get<Renderer>()?.Material?.Color ?? EColor.Black;
            var textOn = Contrast.TextOn(fillColor);
            bool darkText = Contrast.Luminance(textOn) < 0.5f;
            var textColor = ToRaylib(textOn);
            var shadow = darkText ? new RColor(255, 255, 255, 90) : new RColor(0, 0, 0, 120);
            var corner = at - measured / 2;
            list.Text(label.Text, corner + new Vector2(0, 1), measured, size, true, shadow);
            list.Text(label.Text, corner, measured, size, true, textColor);
        }
    }

    /// <summary>
    /// A world label's text height and its measured size in pixels: from <see cref="WorldLabel.PixelSize"/>, narrowed to
    /// the label's <see cref="WorldLabel.MaxWidth"/> where it has one.
    /// </summary>
    internal static (float Size, Vector2 Measured) LabelExtent(TextMeasure text, WorldLabel label, float unitsPerPixel, int width, int height)
    {
        float size = WorldLabel.PixelSize(label.Size * label.Object.Scale.Y, unitsPerPixel, width, height);
        var measured = text.Measure(label.Text, size, true);
        if (label.MaxWidth <= 0) return (size, measured);
        float fitted = WorldLabel.FittedSize(size, measured.X, label.MaxWidth * label.Object.Scale.X / unitsPerPixel, width, height);
        return fitted < size ? (fitted, text.Measure(label.Text, fitted, true)) : (size, measured);
    }

    public static RColor ToRaylib(EColor c, float alpha = 1f) => new(c.R8, c.G8, c.B8, (byte)Math.Clamp(MathF.Round(c.a * alpha * 255f), 0, 255));

    internal static Vector3[] FillVertices(Mesh2D mesh) => mesh.Vertices.Select(v => new Vector3(v, 0)).ToArray();

    /// <summary>Each outline segment becomes a quad of constant width, with a square cap so corners close.</summary>
    internal static (Vector3[], int[]) OutlineQuads(Mesh2D mesh)
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        foreach (var ring in mesh.Outlines)
        {
            for (int i = 0; i + 1 < ring.Length; i++)
            {
                var a = ring[i];
                var b = ring[i + 1];
                var d = b - a;
                var len = d.Length();
                if (len < 1e-6f) continue;
                var dir = d / len;
                var n = new Vector2(-dir.Y, dir.X) * (OutlineWidth / 2);
                var ext = dir * (OutlineWidth / 2);
                int k = v.Count;
                v.Add(new Vector3(a - ext + n, 0));
                v.Add(new Vector3(b + ext + n, 0));
                v.Add(new Vector3(b + ext - n, 0));
                v.Add(new Vector3(a - ext - n, 0));
                t.AddRange(new[] { k, k + 1, k + 2, k, k + 2, k + 3 });
            }
        }
        return (v.ToArray(), t.ToArray());
    }

    /// <summary>Uploads vertices and triangles, split into meshes of at most 65,000 vertices.</summary>
    private static Model Upload(Vector3[] vertices, int[] triangles)
    {
        // Expand to unindexed triangles when the mesh is too large for 16-bit indices.
        if (vertices.Length > 65000)
        {
            vertices = triangles.Select(i => vertices[i]).ToArray();
            triangles = Enumerable.Range(0, vertices.Length).ToArray();
            if (vertices.Length > 65000)
            {
                vertices = vertices[..(65000 / 3 * 3)];
                triangles = triangles[..vertices.Length];
            }
        }
        var mesh = new Mesh(vertices.Length, triangles.Length / 3);
        mesh.AllocVertices();
        mesh.AllocIndices();
        vertices.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < triangles.Length; i++) idx[i] = (ushort)triangles[i];
        Raylib.UploadMesh(ref mesh, false);
        return Raylib.LoadModelFromMesh(mesh);
    }

    public void Dispose()
    {
        foreach (var m in fills.Values.Concat(outlines.Values)) Raylib.UnloadModel(m);
        fills.Clear();
        outlines.Clear();
    }
}
