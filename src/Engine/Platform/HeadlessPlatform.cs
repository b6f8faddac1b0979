namespace Electoral.Engine;

/// <summary>A platform for tests and headless runs: records opened addresses instead of starting a browser.</summary>
public sealed class HeadlessPlatform(string dataDirectory) : IPlatform
{
    public string DataDirectory { get; } = dataDirectory;

    /// <summary>Saved pictures stay in the data directory: a headless run never touches the user's folders.</summary>
    public string? PicturesDirectory => DataDirectory;

    public List<string> OpenedUrls { get; } = new();

    /// <summary>Whether a browser "starts" (tests set false to see what the program does without one).</summary>
    public bool BrowserStarts { get; set; } = true;

    public bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return BrowserStarts;
    }
}
