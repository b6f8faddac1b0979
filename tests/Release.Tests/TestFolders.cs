namespace Electoral.Release.Tests;

/// <summary>
/// Every folder the release tests make lies under one folder of this test run, removed when the run ends; one left by
/// a run that was killed is removed by the next.
/// </summary>
public static class TestFolders
{
    private static readonly string Parent = Path.Combine(Path.GetTempPath(), "electoral-release-tests");
    private static readonly Lazy<string> root = new(() =>
    {
        if (Directory.Exists(Parent))
            foreach (var old in Directory.GetDirectories(Parent))
                if (!int.TryParse(Path.GetFileName(old), out var pid) || !Directory.Exists($"/proc/{pid}")) Remove(old);
        var dir = Path.Combine(Parent, Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        return dir;
    });

    public static string Root => root.Value;

    /// <summary>A fresh empty folder for one use.</summary>
    public static string Empty(string name)
    {
        var dir = Path.Combine(Root, $"{name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static void RemoveAll()
    {
        if (root.IsValueCreated) Remove(root.Value);
    }

    private static void Remove(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>The one collection of the release tests: its fixture removes the run's folders at the end.</summary>
[CollectionDefinition(Name)]
public sealed class ReleaseRun : ICollectionFixture<ReleaseRun.Cleanup>
{
    public const string Name = "release";

    public sealed class Cleanup : IDisposable
    {
        public void Dispose() => TestFolders.RemoveAll();
    }
}
