using System.Diagnostics;
using System.Xml.Linq;

namespace Electoral.Release.Tests;

/// <summary>
/// Artefacts of release.sh, each set built once per test run into a folder of its own:
/// the Linux ones (archive, package, endpoint server) and the foreign ones (Windows, macOS).
/// </summary>
public sealed class ReleaseBuild
{
    private static readonly Lazy<ReleaseBuild> linux = new(() => new ReleaseBuild("deb,endpoints"));
    private static readonly Lazy<ReleaseBuild> foreign = new(() => new ReleaseBuild("win-x64,osx-arm64"));

    public static ReleaseBuild Linux => linux.Value;

    public static ReleaseBuild Foreign => foreign.Value;

    public static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Electoral.sln"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
        }
    }

    /// <summary>The version in Directory.Build.props: the one the artefacts are named after and the programs print.</summary>
    public static string Version =>
        XDocument.Load(Path.Combine(RepoRoot, "Directory.Build.props")).Descendants("Version").Single().Value.Trim();

    public string Directory { get; }

    public string Output { get; }

    public string PathOf(string fileName) => Path.Combine(Directory, fileName);

    private ReleaseBuild(string parts)
    {
        Directory = TestFolders.Empty(parts.Replace(',', '-'));
        var info = new ProcessStartInfo(Path.Combine(RepoRoot, "release.sh"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "--only", parts, "--out", Directory }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(15)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"release.sh --only {parts} did not finish within 15 minutes");
        }
        Output = output.Result + errors.Result;
        if (p.ExitCode != 0) throw new InvalidOperationException($"release.sh --only {parts} failed ({p.ExitCode}):\n{Output}");
    }
}
