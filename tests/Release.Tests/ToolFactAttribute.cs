namespace Electoral.Release.Tests;

/// <summary>A fact that needs a command-line tool: skipped, with the package to install, where it is missing.</summary>
public sealed class ToolFactAttribute : FactAttribute
{
    public ToolFactAttribute(string tool, string package)
    {
        if (Tools.Find(tool) is null) Skip = $"{tool} is not installed (apt-get install {package})";
    }
}

public static class Tools
{
    public static string? Find(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Where(dir => dir.Length > 0)
            .Select(dir => Path.Combine(dir, tool))
            .FirstOrDefault(File.Exists);
}
