namespace Electoral.Release.Tests;

/// <summary>The Debian package: where it puts the program and its desktop files, and what lintian says of it.</summary>
[Collection(ReleaseRun.Name)]
public sealed class PackageTests
{
    private static string Deb => ReleaseBuild.Linux.PathOf($"electoral-map_{ReleaseBuild.Version}_amd64.deb");

    [ToolFact("dpkg-deb", "dpkg")]
    public void The_package_puts_the_program_in_opt_a_command_on_the_path_and_the_menu_entry_icons_and_AppStream_entry_in_share()
    {
        var root = TestFolders.Empty("deb");
        var fields = Command.Run("dpkg-deb", ["--field", Deb, "Package", "Version", "Architecture"]);
        var unpack = Command.Run("dpkg-deb", ["-x", Deb, root]);

        Assert.Equal(["Package: electoral-map", $"Version: {ReleaseBuild.Version}", "Architecture: amd64"], fields.Output.Trim().Split('\n'));
        Assert.True(unpack.ExitCode == 0, unpack.All);
        var program = Path.Combine(root, "opt/electoral-map/electoral-map");
        Assert.Equal("ELF x86-64", Binaries.Describe(File.ReadAllBytes(program).AsSpan(0, 4096)));
        Assert.Equal(UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute,
            File.GetUnixFileMode(program) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute));
        foreach (var file in new[] { "opt/electoral-map/libraylib.so", "opt/electoral-map/Assets/us-map.json", "opt/electoral-map/Assets/Fonts/Lato-Regular.ttf",
                     "usr/share/applications/electoral-map.desktop", "usr/share/metainfo/electoral-map.metainfo.xml",
                     "usr/share/icons/hicolor/scalable/apps/electoral-map.svg", "usr/share/doc/electoral-map/copyright",
                     "usr/share/doc/electoral-map/changelog.gz", "usr/share/man/man1/electoral-map.1.gz" })
            Assert.True(File.Exists(Path.Combine(root, file)), file);
        foreach (var size in ArchiveTests.IconSizes)
            Assert.True(File.Exists(Path.Combine(root, $"usr/share/icons/hicolor/{size}x{size}/apps/electoral-map.png")), $"{size} px icon");
        Assert.Equal("/opt/electoral-map/electoral-map", new FileInfo(Path.Combine(root, "usr/bin/electoral-map")).LinkTarget);
    }

    [ToolFact("lintian", "lintian")]
    public void Lintian_finds_no_errors_in_the_package()
    {
        var result = Command.Run("lintian", ["--fail-on", "error", Deb], timeoutSeconds: 300);

        Assert.True(result.ExitCode == 0, result.All);
        Assert.DoesNotContain("\nE: ", "\n" + result.Output);
    }
}
