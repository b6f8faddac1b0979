/*
 * Checks where PictureFolder.For puts pictures and that a missing folder is made. The places are
 * tried in order: an absolute XDG_PICTURES_DIR from the environment, the one in the desktop's
 * user-dirs.dirs file, Pictures in the home, and last the data directory. Each test builds up one
 * temporary tree as it goes, so the order of its calls matters.
 */
namespace Electoral.Game.Tests.Predictions;

public sealed class PictureFolderTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("electoral-pictures-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    private string Home => Path.Combine(root, "home");

    private string Data => Path.Combine(root, "data");

    /// <summary>
    /// The environment is a dictionary that gives null for an unset name, so the machine's own
    /// settings play no part.
    /// </summary>
    private string For(Dictionary<string, string> environment) =>
        PictureFolder.For(Data, name => environment.GetValueOrDefault(name), Home);

    [Fact]
    public void A_missing_pictures_folder_is_made_where_the_desktop_says_else_in_the_home()
    {
        Directory.CreateDirectory(Home);

        // Nothing set: ~/Pictures, made.
        Assert.Equal(Path.Combine(Home, "Pictures"), For([]));
        Assert.True(Directory.Exists(Path.Combine(Home, "Pictures")));

        // The environment's folder, made with its parents.
        var shots = Path.Combine(root, "elsewhere", "Shots");
        Assert.Equal(shots, For(new() { ["XDG_PICTURES_DIR"] = shots }));
        Assert.True(Directory.Exists(shots));

        // The desktop's own list of folders ($HOME expanded); a relative value in the environment is no folder.
        Directory.CreateDirectory(Path.Combine(Home, ".config"));
        File.WriteAllText(Path.Combine(Home, ".config", "user-dirs.dirs"), "# written by the desktop\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
        // Pictures already exists from the first call, so this also shows that the desktop's list
        // goes before it.
        Assert.Equal(Path.Combine(Home, "Bilder"), For(new() { ["XDG_PICTURES_DIR"] = "relative/pictures" }));
        Assert.True(Directory.Exists(Path.Combine(Home, "Bilder")));
        Assert.False(Directory.Exists(Data));
    }

    [Fact]
    public void Only_a_folder_that_cannot_be_made_falls_back_to_the_next_place_and_at_last_to_the_data_directory()
    {
        Directory.CreateDirectory(Home);
        var blocker = Path.Combine(root, "a-file");
        File.WriteAllText(blocker, "not a folder");

        // The environment's folder would be inside a file: ~/Pictures instead.
        Assert.Equal(Path.Combine(Home, "Pictures"), For(new() { ["XDG_PICTURES_DIR"] = Path.Combine(blocker, "Pictures") }));

        // ~/Pictures is a file as well: the data directory.
        Directory.Delete(Path.Combine(Home, "Pictures"));
        // The call above made Pictures as a folder, which had to go before a file could take its
        // name.
        File.WriteAllText(Path.Combine(Home, "Pictures"), "not a folder");
        Assert.Equal(Data, For(new() { ["XDG_PICTURES_DIR"] = Path.Combine(blocker, "Pictures") }));
        // The file in the way must be left as it was, neither replaced nor emptied.
        Assert.Equal("not a folder", File.ReadAllText(Path.Combine(Home, "Pictures")));
    }
}
