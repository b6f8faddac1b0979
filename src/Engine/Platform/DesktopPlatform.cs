using System.Diagnostics;

namespace Electoral.Engine;

/// <summary>The desktop platform: XDG data directory and the desktop's URL opener.</summary>
public sealed class DesktopPlatform(string dataDirectory, Logger log) : IPlatform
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

    /// <summary>
    /// Opens an HTTPS address in the desktop's browser. Like every request of the program, it takes HTTPS only: an
    /// http:// page could be changed on its way, and any other scheme would hand the opener a file or a program.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            log.Error($"Not an HTTPS address, not opened: {url}");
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
            log.Error($"Cannot open a web browser for {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}
