using Electoral.MapBuilder;

const string DefaultInput = "/tmp/package/states-albers-10m.json";
const string AssetPath = "src/Game/Assets/us-map.json";

if (args.Any(a => a is "-h" or "--help") || args.Length > 2)
{
    Console.WriteLine("usage: MapBuilder [input states-albers-10m.json] [output us-map.json]");
    Console.WriteLine($"  input  defaults to {DefaultInput}");
    Console.WriteLine($"  output defaults to {AssetPath} in the repository that holds the working directory");
    return args.Length > 2 ? 2 : 0;
}

var input = Path.GetFullPath(args.Length > 0 ? args[0] : DefaultInput);
var output = Path.GetFullPath(args.Length > 1 ? args[1] : Path.Combine(RepositoryRoot(), AssetPath));
if (!File.Exists(input))
{
    Console.Error.WriteLine($"Input not found: {input}");
    Console.Error.WriteLine("Get it with: cd /tmp && npm pack us-atlas@3.0.1 && tar xzf us-atlas-3.0.1.tgz");
    return 1;
}

var topology = Topology.Parse(File.ReadAllText(input), "states");
var (asset, shapes) = MapBuilder.Build(topology);

var json = asset.ToJson();
Directory.CreateDirectory(Path.GetDirectoryName(output)!);
var problems = AssetChecks.Problems(asset, shapes.ByKey);
if (problems.Count > 0)
{
    // Keep the failed result beside the asset for a look, and leave the asset itself untouched.
    var rejected = Path.ChangeExtension(output, ".rejected.json");
    File.WriteAllText(rejected, json);
    foreach (var p in problems) Console.Error.WriteLine("check failed: " + p);
    Console.Error.WriteLine($"nothing written to {output}; the failed result is in {rejected}");
    return 1;
}
File.WriteAllText(output, json);

var outlinePoints = asset.Regions.Where(r => shapes.ByKey.ContainsKey(r.Key)).Sum(r => r.Outlines.Sum(o => o.Length / 2 - 1));
Console.WriteLine($"read {topology.Arcs.Count} arcs ({topology.Arcs.Sum(a => a.Length)} points), {topology.Shapes.Count} shapes");
if (shapes.IgnoredNames.Count > 0) Console.WriteLine("left out (not a region): " + string.Join(", ", shapes.IgnoredNames));
Console.WriteLine($"simplified {shapes.ArcCount} arcs, refined {shapes.RefinedArcs}, dropped {shapes.DroppedParts} specks of islands");
Console.WriteLine($"{asset.Regions.Count} regions, {outlinePoints} state outline points, " +
                  $"{asset.Regions.Sum(r => r.Vertices.Length / 2)} vertices, {asset.Regions.Sum(r => r.Triangles.Length / 3)} triangles");
Console.WriteLine($"wrote {output} ({json.Length / 1024.0:F1} KiB)");
return 0;

static string RepositoryRoot()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Electoral.sln"))) return dir.FullName;
    return Directory.GetCurrentDirectory();
}
