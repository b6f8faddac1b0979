using System.Diagnostics;

namespace Electoral.Engine;

/// <summary>What the program asks of the machine it runs on.</summary>
public interface IPlatform
{
    /// <summary>The persistent data directory (save file, preferences, log).</summary>
    string DataDirectory { get; }

    /// <summary>Opens an address in the user's web browser; false (with an error line) when no browser could be started.</summary>
    bool OpenUrl(string url);
}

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

/// <summary>The desktop platform: XDG data directory and the desktop's URL opener.</summary>
public sealed class DesktopPlatform(string dataDirectory) : IPlatform
{
    public string DataDirectory { get; } = dataDirectory;

    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "electoral-map");
    }

    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Error($"Not a web address: {url}");
            return false;
        }
        var opener = OperatingSystem.IsWindows() ? null : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var info = opener is null
                ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            if (opener is not null) info.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(info);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"Cannot open a web browser for {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}
