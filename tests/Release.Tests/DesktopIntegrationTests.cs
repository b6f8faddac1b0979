using System.Text;
using System.Xml.Linq;

namespace Electoral.Release.Tests;

/// <summary>The menu entry and the AppStream entry, and installing for one user in the XDG places.</summary>
[Collection(ReleaseRun.Name)]
public sealed class DesktopIntegrationTests
{
    private static string Packaging(string file) => Path.Combine(ReleaseBuild.RepoRoot, "packaging", file);

    [ToolFact("desktop-file-validate", "desktop-file-utils")]
    public void The_menu_entry_passes_desktop_file_validate()
    {
        var result = Command.Run("desktop-file-validate", [Packaging("electoral-map.desktop")]);

        Assert.True(result.ExitCode == 0 && result.All.Trim().Length == 0, result.All);
    }

    [ToolFact("appstreamcli", "appstream")]
    public void The_AppStream_entry_passes_appstreamcli_and_names_this_release_the_menu_entry_and_a_screenshot()
    {
        var result = Command.Run("appstreamcli", ["validate", "--no-net", "--explain", Packaging("electoral-map.metainfo.xml")]);
        var component = XDocument.Load(Packaging("electoral-map.metainfo.xml")).Root!;

        Assert.True(result.ExitCode == 0, result.All);
        Assert.Equal(ReleaseBuild.Version, component.Element("releases")!.Elements("release").First().Attribute("version")!.Value);
        Assert.Equal("electoral-map.desktop", component.Element("launchable")!.Value);
        var image = component.Descendants("screenshot").First().Element("image")!.Value;
        Assert.EndsWith("/docs/map-2024.png", image, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(ReleaseBuild.RepoRoot, "docs", "map-2024.png")));
    }

    [Fact]
    public void Install_puts_the_program_in_the_XDG_places_and_uninstall_takes_it_out_and_keeps_the_users_data()
    {
        var home = TestFolders.Empty("home");
        var dataHome = Path.Combine(home, "data");
        var env = new Dictionary<string, string> { ["HOME"] = home, ["XDG_DATA_HOME"] = dataHome };
        var userData = Path.Combine(dataHome, "electoral-map", "preferences.json");
        Directory.CreateDirectory(Path.GetDirectoryName(userData)!);
        File.WriteAllText(userData, "{}");
        var installed = new[]
        {
            ".local/lib/electoral-map/electoral-map", ".local/lib/electoral-map/libraylib.so", ".local/lib/electoral-map/Assets/us-map.json",
            "data/applications/electoral-map.desktop", "data/metainfo/electoral-map.metainfo.xml",
            "data/icons/hicolor/scalable/apps/electoral-map.svg",
        }.Concat(ArchiveTests.IconSizes.Select(n => $"data/icons/hicolor/{n}x{n}/apps/electoral-map.png")).ToArray();

        var install = Command.Run(Installer(), [], env);

        Assert.True(install.ExitCode == 0, install.All);
        Assert.All(installed, f => Assert.True(File.Exists(Path.Combine(home, f)), f));
        var command = Path.Combine(home, ".local/bin/electoral-map");
        Assert.Equal(Path.Combine(home, ".local/lib/electoral-map/electoral-map"), new FileInfo(command).LinkTarget);
        Assert.Equal($"electoral-map {ReleaseBuild.Version}", Command.Run(command, ["--version"]).Output.Trim());
        Assert.Equal(command, ExecOf(Path.Combine(dataHome, "applications/electoral-map.desktop")));

        var uninstall = Command.Run(Path.Combine(ReleaseBuild.RepoRoot, "release.sh"), ["--uninstall"], env);

        Assert.True(uninstall.ExitCode == 0, uninstall.All);
        Assert.All(installed, f => Assert.False(File.Exists(Path.Combine(home, f)), f));
        Assert.False(Path.Exists(command));
        Assert.Equal("{}", File.ReadAllText(userData));
    }

    [Fact]
    public void A_prefix_with_spaces_quotes_and_dollars_gives_a_menu_entry_that_starts_the_installed_program()
    {
        var prefix = Path.Combine(TestFolders.Empty("prefix"), "My \"apps\" $HOME 100% `x` \\ end");

        var install = Command.Run(Installer(), ["--prefix", prefix]);

        Assert.True(install.ExitCode == 0, install.All);
        var entry = Path.Combine(prefix, "share/applications/electoral-map.desktop");
        Assert.Equal(Path.Combine(prefix, "bin/electoral-map"), ExecOf(entry));
        if (Tools.Find("desktop-file-validate") is not null)
        {
            var valid = Command.Run("desktop-file-validate", [entry]);
            Assert.True(valid.ExitCode == 0 && valid.All.Trim().Length == 0, valid.All);
        }
    }

    [Fact]
    public void Install_leaves_a_folder_of_the_same_name_that_is_not_the_program_alone()
    {
        var prefix = TestFolders.Empty("taken");
        var other = Path.Combine(prefix, "lib", "electoral-map");
        Directory.CreateDirectory(other);
        File.WriteAllText(Path.Combine(other, "notes.txt"), "mine");

        var install = Command.Run(Installer(), ["--prefix", prefix]);
        var uninstall = Command.Run(Installer(), ["--prefix", prefix, "--uninstall"]);

        Assert.Equal((1, 1), (install.ExitCode, uninstall.ExitCode));
        Assert.Contains("left alone", install.Errors);
        Assert.Equal(["notes.txt"], Directory.GetFiles(other).Select(Path.GetFileName));
        Assert.False(Path.Exists(Path.Combine(prefix, "bin", "electoral-map")));
    }

    /// <summary>The installer of a freshly unpacked Linux archive (release.sh --install runs the same one after building).</summary>
    private static string Installer()
    {
        var folder = $"electoral-map-{ReleaseBuild.Version}-linux-x64";
        return Path.Combine(Command.Unpack(ReleaseBuild.Linux.PathOf(folder + ".tar.gz")), folder, "install.sh");
    }

    /// <summary>The program a menu entry's Exec line starts, unquoted as the desktop entry format says.</summary>
    private static string ExecOf(string desktopFile)
    {
        var value = File.ReadAllLines(desktopFile).Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        var text = new StringBuilder();
        for (int i = 0; i < value.Length; i++) text.Append(value[i] == '\\' && i + 1 < value.Length ? value[++i] : value[i]);
        var exec = text.ToString();
        Assert.True(exec.Length >= 2 && exec[0] == '"' && exec[^1] == '"', exec);
        var program = new StringBuilder();
        for (int i = 1; i < exec.Length - 1; i++)
        {
            if (exec[i] == '\\') program.Append(exec[++i]);
            else if (exec[i] == '%') program.Append(exec[++i]);
            else program.Append(exec[i]);
        }
        return program.ToString();
    }
}
