namespace Electoral.Game;

/// <summary>Where pictures of the map go: the user's pictures folder (XDG_PICTURES_DIR, else ~/Pictures), else the data directory.</summary>
public static class PictureFolder
{
    public static string For(string dataDirectory)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrWhiteSpace(xdg) && Directory.Exists(xdg)) return xdg;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var pictures = Path.Combine(home, "Pictures");
        return home.Length > 0 && Directory.Exists(pictures) ? pictures : dataDirectory;
    }
}
