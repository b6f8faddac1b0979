using Electoral.Engine;

namespace Electoral.Reliability.Tests.Soak;

/// <summary>A headless platform that counts the web pages the program opens instead of keeping them, so a long soak holds no list that grows.</summary>
public sealed class CountingPlatform(string dataDirectory) : IPlatform
{
    public string DataDirectory { get; } = dataDirectory;

    public long OpenedUrls { get; private set; }

    public bool OpenUrl(string url)
    {
        OpenedUrls++;
        return true;
    }
}
