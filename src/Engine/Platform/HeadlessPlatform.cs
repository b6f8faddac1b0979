namespace Electoral.Engine;

/// <summary>A platform for tests and headless runs: records opened addresses instead of starting a browser.</summary>
public sealed class HeadlessPlatform(string dataDirectory) : IPlatform
{
    public string DataDirectory { get; } = dataDirectory;

    public List<string> OpenedUrls { get; } = new();

    public bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return true;
    }
}
