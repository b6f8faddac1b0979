namespace Electoral.Game;

/// <summary>
/// Where pictures of the map go: the user's pictures folder (XDG_PICTURES_DIR from the environment or from
/// user-dirs.dirs, else ~/Pictures), made when it does not exist yet; the data directory only when no such folder
/// can be had.
/// </summary>
public static class PictureFolder
{
    public static string For(string dataDirectory) =>
        For(dataDirectory, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The folder for pictures given the environment and the home directory; makes it when it is missing.</summary>
    public static string For(string dataDirectory, Func<string, string?> environment, string home)
    {
        foreach (var candidate in Candidates(environment, home))
        {
            try
            {
                Directory.CreateDirectory(candidate);
                return candidate;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // Not writable or not a folder (a file in its place): the next place is tried.
            }
        }
        return dataDirectory;
    }

    private static IEnumerable<string> Candidates(Func<string, string?> environment, string home)
    {
        if (Absolute(environment("XDG_PICTURES_DIR")) is { } fromEnvironment) yield return fromEnvironment;
        if (home.Length == 0 || !Path.IsPathRooted(home)) yield break;
        if (FromUserDirs(environment, home) is { } fromUserDirs) yield return fromUserDirs;
        yield return Path.Combine(home, "Pictures");
    }

    /// <summary>The pictures folder named in the desktop's user-dirs.dirs (<c>XDG_PICTURES_DIR="$HOME/Pictures"</c>), if any.</summary>
    private static string? FromUserDirs(Func<string, string?> environment, string home)
    {
        var config = Absolute(environment("XDG_CONFIG_HOME")) ?? Path.Combine(home, ".config");
        var file = Path.Combine(config, "user-dirs.dirs");
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists || info.Length > 64 * 1024) return null;
            foreach (var raw in File.ReadLines(file))
            {
                var line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
                if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value["$HOME".Length..];
                // A folder that is the home itself means "no pictures folder" to the desktop.
                var folder = Absolute(value);
                return folder is null || Path.TrimEndingDirectorySeparator(folder) == Path.TrimEndingDirectorySeparator(home) ? null : folder;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }

    private static string? Absolute(string? path) =>
        !string.IsNullOrWhiteSpace(path) && Path.IsPathRooted(path) ? Path.GetFullPath(path) : null;
}
