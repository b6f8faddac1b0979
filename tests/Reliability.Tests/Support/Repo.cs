namespace Electoral.Reliability.Tests.Support;

/// <summary>Paths in the repository and of programs built next to these tests (same configuration).</summary>
public static class Repo
{
    public static string Root
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Electoral.sln"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
        }
    }

    public static string Configuration =>
        AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";

    /// <summary>The output of a project of the repository, e.g. Built("tests/Reliability.Tests/SaveLoop", "SaveLoop.dll").</summary>
    public static string Built(string projectDirectory, string file) =>
        Path.Combine(Root, projectDirectory, "bin", Configuration, "net10.0", file);
}
