using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Raylib_cs;

// The map's fills and outlines drawn straight from the map asset in a raylib window, with no engine, no scene and
// no interface: the reference the render benchmark holds the program against. It opens the window the program
// opens (same size and flags), uploads one model per shape as the program does, and draws them with the same camera.
//
//   BareMap --map us-map.json [--colours FILE] [--frames N] [--size WxH]
//
// FILE has one "KEY R G B" line per region to colour; other regions get the land colour. The reports are the
// program's: ELECTORAL_REPORT_FIRST_FRAME=1 and ELECTORAL_REPORT_FRAME_TIMES=FROM (see Report below), and of the
// start-up trace (ELECTORAL_REPORT_STARTUP=1) only the moment its code starts, to hold the runtime's start against.

if (Environment.GetEnvironmentVariable("ELECTORAL_REPORT_STARTUP") == "1")
    Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench startup-main-us {(DateTime.UtcNow - DateTime.UnixEpoch).Ticks / 10}"));

string? mapPath = null, coloursPath = null;
long frames = 0;
int width = 1280, height = 720;
for (int i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--map": mapPath = Next(); break;
        case "--colours": coloursPath = Next(); break;
        case "--frames": frames = long.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--size":
            var wh = Next().Split('x');
            width = int.Parse(wh[0], CultureInfo.InvariantCulture);
            height = int.Parse(wh[1], CultureInfo.InvariantCulture);
            break;
        default:
            Console.Error.WriteLine($"BareMap: unknown option {args[i]}");
            return 2;
    }
}
if (mapPath is null)
{
    Console.Error.WriteLine("BareMap: --map PATH is needed");
    return 2;
}

var land = new Color(0xE6, 0xDF, 0xCF, 0xFF);
var water = new Color(0x1C, 0x2D, 0x45, 0xFF);
var border = new Color(0xFF, 0xFF, 0xFF, 0xE0);
var colours = new Dictionary<string, Color>(StringComparer.Ordinal);
if (coloursPath is not null)
{
    foreach (var line in File.ReadAllLines(coloursPath))
    {
        var p = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (p.Length != 4) continue;
        colours[p[0]] = new Color(byte.Parse(p[1], CultureInfo.InvariantCulture), byte.Parse(p[2], CultureInfo.InvariantCulture), byte.Parse(p[3], CultureInfo.InvariantCulture), (byte)255);
    }
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
Raylib.InitWindow(width, height, "Bare map");

var shapes = new List<Shape>();
using (var stream = File.OpenRead(mapPath))
{
    using var doc = JsonDocument.Parse(stream);
    foreach (var r in doc.RootElement.GetProperty("regions").EnumerateArray())
    {
        var key = r.GetProperty("key").GetString()!;
        var vertices = Points(r.GetProperty("vertices"));
        var triangles = r.GetProperty("triangles").EnumerateArray().Select(e => e.GetInt32()).ToArray();
        var outlines = r.TryGetProperty("outlines", out var o) && o.ValueKind == JsonValueKind.Array
            ? o.EnumerateArray().Select(Points).ToArray() : Array.Empty<Vector2[]>();
        var label = Points(r.GetProperty("label"))[0];
        float[]? box = r.TryGetProperty("box", out var b) && b.ValueKind == JsonValueKind.Array ? b.EnumerateArray().Select(e => e.GetSingle()).ToArray() : null;
        float[]? leader = r.TryGetProperty("leader", out var l) && l.ValueKind == JsonValueKind.Array ? l.EnumerateArray().Select(e => e.GetSingle()).ToArray() : null;

        bool boxOnly = key.StartsWith("Neb", StringComparison.Ordinal) && key != "Nebraska" || key.StartsWith("Man", StringComparison.Ordinal);
        bool callout = box is not null && outlines.Length > 0 && !boxOnly;
        var anchor = boxOnly && box is not null ? new Vector2(box[0] + box[2] / 2, box[1] + box[3] / 2) : label;
        var colour = colours.TryGetValue(key, out var c) ? c : land;

        shapes.Add(Shape.Make(Offset(vertices, anchor), triangles, outlines.Select(ring => Offset(ring, anchor)).ToArray(), anchor, colour, 0));
        if (leader is not null && (callout || boxOnly))
        {
            var line = new[] { new Vector2(leader[0], leader[1]) - anchor, new Vector2(leader[2], leader[3]) - anchor };
            shapes.Add(Shape.Make(line, Array.Empty<int>(), new[] { line }, anchor, null, 0));
        }
        if (callout)
        {
            var (x, y, w, h) = (box![0] - anchor.X, box[1] - anchor.Y, box[2], box[3]);
            var corners = new[] { new Vector2(x, y), new Vector2(x + w, y), new Vector2(x + w, y + h), new Vector2(x, y + h) };
            shapes.Add(Shape.Make(corners, new[] { 0, 1, 2, 0, 2, 3 }, new[] { corners.Append(corners[0]).ToArray() }, anchor, colour, 1));
        }
    }
}
shapes.Sort((a, b) => a.Order.CompareTo(b.Order));

var camera = new Camera3D
{
    Position = new Vector3(0, 0.15f, 14.5f),
    Target = new Vector3(0, 0.15f, 0),
    Up = Vector3.UnitY,
    FovY = 60,
    Projection = CameraProjection.Perspective,
};

long frame = 0;
while (!Raylib.WindowShouldClose())
{
    frame++;
    Raylib.BeginDrawing();
    Raylib.ClearBackground(water);
    Raylib.BeginMode3D(camera);
    Rlgl.DisableBackfaceCulling();
    foreach (var s in shapes)
        if (s.Fill is { } fill) Raylib.DrawModelEx(fill, s.At, Vector3.UnitZ, 0, Vector3.One, s.Colour);
    foreach (var s in shapes)
        if (s.Outline is { } outline) Raylib.DrawModelEx(outline, s.At + new Vector3(0, 0, 0.001f), Vector3.UnitZ, 0, Vector3.One, border);
    Raylib.EndMode3D();
    Raylib.EndDrawing();
    Report.Presented(frame);
    if (frames > 0 && frame >= frames) break;
}
Report.Finished();
foreach (var s in shapes)
{
    if (s.Fill is { } f) Raylib.UnloadModel(f);
    if (s.Outline is { } o) Raylib.UnloadModel(o);
}
Raylib.CloseWindow();
return 0;

static Vector2[] Points(JsonElement flat)
{
    var values = flat.ValueKind == JsonValueKind.Array ? flat.EnumerateArray().Select(e => e.GetSingle()).ToArray() : Array.Empty<float>();
    var points = new Vector2[values.Length / 2];
    for (int i = 0; i < points.Length; i++) points[i] = new Vector2(values[2 * i], values[2 * i + 1]);
    return points;
}

static Vector2[] Offset(Vector2[] points, Vector2 by) => points.Select(p => p - by).ToArray();

internal sealed record Shape(Model? Fill, Model? Outline, Vector3 At, Color Colour, int Order)
{
    private const float OutlineWidth = 0.022f;

    public static Shape Make(Vector2[] vertices, int[] triangles, Vector2[][] outlines, Vector2 at, Color? colour, int order)
    {
        Model? fill = colour is not null && triangles.Length > 0 ? Upload(vertices.Select(v => new Vector3(v, 0)).ToArray(), triangles) : null;
        var (ov, ot) = Quads(outlines);
        Model? outline = ot.Length > 0 ? Upload(ov, ot) : null;
        return new Shape(fill, outline, new Vector3(at, 0), colour ?? default, order);
    }

    /// <summary>Each outline segment as a quad of constant width with square caps.</summary>
    private static (Vector3[], int[]) Quads(Vector2[][] rings)
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        foreach (var ring in rings)
        {
            for (int i = 0; i + 1 < ring.Length; i++)
            {
                var d = ring[i + 1] - ring[i];
                var len = d.Length();
                if (len < 1e-6f) continue;
                var dir = d / len;
                var n = new Vector2(-dir.Y, dir.X) * (OutlineWidth / 2);
                var ext = dir * (OutlineWidth / 2);
                int k = v.Count;
                v.Add(new Vector3(ring[i] - ext + n, 0));
                v.Add(new Vector3(ring[i + 1] + ext + n, 0));
                v.Add(new Vector3(ring[i + 1] + ext - n, 0));
                v.Add(new Vector3(ring[i] - ext - n, 0));
                t.AddRange(new[] { k, k + 1, k + 2, k, k + 2, k + 3 });
            }
        }
        return (v.ToArray(), t.ToArray());
    }

    private static Model Upload(Vector3[] vertices, int[] triangles)
    {
        var mesh = new Mesh(vertices.Length, triangles.Length / 3);
        mesh.AllocVertices();
        mesh.AllocIndices();
        vertices.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < triangles.Length; i++) idx[i] = (ushort)triangles[i];
        Raylib.UploadMesh(ref mesh, false);
        return Raylib.LoadModelFromMesh(mesh);
    }
}

/// <summary>
/// The same measuring lines the program prints: the wall-clock time of the first presented frame, and at the end the
/// median and mean time between presented frames from a given frame on, with the peak resident memory.
/// </summary>
internal static class Report
{
    private static readonly bool first = Environment.GetEnvironmentVariable("ELECTORAL_REPORT_FIRST_FRAME") == "1";
    private static readonly long from = long.TryParse(Environment.GetEnvironmentVariable("ELECTORAL_REPORT_FRAME_TIMES"), out var f) ? f : 0;
    private static readonly List<long> intervals = new(1 << 16);
    private static long last;

    public static void Presented(long frame)
    {
        if (frame == 1 && first)
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench first-frame-unix-us {(DateTime.UtcNow - DateTime.UnixEpoch).Ticks / 10}"));
        if (from <= 0) return;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (frame > from) intervals.Add(now - last);
        last = now;
    }

    public static void Finished()
    {
        if (!first && from <= 0) return;
        if (intervals.Count > 0)
        {
            var sorted = intervals.Order().ToArray();
            double us = 1e6 / System.Diagnostics.Stopwatch.Frequency;
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench frame-times count {sorted.Length} median-us {sorted[sorted.Length / 2] * us:0.0} mean-us {sorted.Average() * us:0.0}"));
        }
        var hwm = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
        if (hwm is not null) Console.Out.WriteLine("bench peak-rss-kb " + hwm["VmHWM:".Length..].Trim().Split(' ')[0]);
    }
}
