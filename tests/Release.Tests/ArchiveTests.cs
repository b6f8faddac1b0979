namespace Electoral.Release.Tests;

/// <summary>What each release archive holds: its platform's program and native library, and the files beside them.</summary>
[Collection(ReleaseRun.Name)]
public sealed class ArchiveTests
{
    private static readonly string[] MapFiles =
    [
        "Assets/us-map.json", "Assets/MAP-LICENSE.md", "Assets/Fonts/Lato-Regular.ttf", "Assets/Fonts/Lato-Bold.ttf",
        "Assets/Fonts/OFL.txt", "README.txt", "THIRD-PARTY-NOTICES.txt", "licenses/dotnet-LICENSE.txt",
        "licenses/dotnet-THIRD-PARTY-NOTICES.txt", "licenses/raylib-LICENSE.txt", "licenses/skiasharp-LICENSE.txt",
    ];

    private static readonly string[] ServerFiles =
    [
        "README.txt", "THIRD-PARTY-NOTICES.txt", "licenses/dotnet-LICENSE.txt", "licenses/aspnetcore-LICENSE.txt",
    ];

    public static readonly int[] IconSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    public static TheoryData<string, string, string, string, string, string> Archives => new()
    {
        // which build, archive (without version and ending), program, its kind, native library, its kind
        { "linux", "electoral-map-{0}-linux-x64.tar.gz", "electoral-map", "ELF x86-64", "libraylib.so", "ELF x86-64" },
        { "foreign", "electoral-map-{0}-win-x64.zip", "electoral-map.exe", "PE x86-64 window program", "raylib.dll", "PE x86-64 library" },
        { "foreign", "electoral-map-{0}-osx-arm64.tar.gz", "electoral-map", "Mach-O arm64 program", "libraylib.dylib", "Mach-O arm64 library" },
        { "linux", "electoral-endpoints-{0}-linux-x64.tar.gz", "electoral-endpoints", "ELF x86-64", "libe_sqlite3.so", "ELF x86-64" },
    };

    [Theory]
    [MemberData(nameof(Archives))]
    public void Each_archive_holds_its_platforms_program_and_native_library_in_one_folder_named_after_it(
        string build, string archive, string program, string programKind, string library, string libraryKind)
    {
        var name = string.Format(System.Globalization.CultureInfo.InvariantCulture, archive, ReleaseBuild.Version);
        var path = (build == "linux" ? ReleaseBuild.Linux : ReleaseBuild.Foreign).PathOf(name);
        var folder = name[..name.IndexOf(name.EndsWith(".zip", StringComparison.Ordinal) ? ".zip" : ".tar.gz", StringComparison.Ordinal)];

        var entries = Binaries.Entries(path);

        Assert.All(entries.Keys, e => Assert.StartsWith(folder + "/", e));
        var exe = Assert.Contains($"{folder}/{program}", entries);
        Assert.Equal(programKind, Binaries.Describe(exe.Head));
        Assert.True(exe.Executable, $"{program} is not executable");
        Assert.Equal(libraryKind, Binaries.Describe(Assert.Contains($"{folder}/{library}", entries).Head));
        foreach (var file in program == "electoral-endpoints" ? ServerFiles : MapFiles) Assert.Contains($"{folder}/{file}", entries);
        // The map draws pictures without a window through Skia's native library, named like raylib's.
        // (macOS's comes as one universal file for both processors).
        if (program != "electoral-endpoints")
        {
            var skia = Binaries.Describe(Assert.Contains($"{folder}/libSkiaSharp{Path.GetExtension(library)}", entries).Head);
            Assert.True(skia == libraryKind || library.EndsWith(".dylib", StringComparison.Ordinal) && skia.StartsWith("Mach-O universal (", StringComparison.Ordinal) && skia.Contains("arm64", StringComparison.Ordinal), $"libSkiaSharp is {skia}");
        }
        // Nothing left over from the build: the only libraries of Windows' kind are the native ones.
        string[] natives = ["raylib.dll", "libSkiaSharp.dll"];
        Assert.DoesNotContain(entries.Keys, e => e.EndsWith(".pdb", StringComparison.Ordinal)
            || e.EndsWith(".dll", StringComparison.Ordinal) && !natives.Contains(Path.GetFileName(e)));
    }

    [Fact]
    public void The_Linux_archive_brings_its_menu_entry_icons_AppStream_entry_and_installer()
    {
        var folder = $"electoral-map-{ReleaseBuild.Version}-linux-x64";
        var unpacked = Path.Combine(Command.Unpack(ReleaseBuild.Linux.PathOf(folder + ".tar.gz")), folder);

        Assert.True(File.Exists(Path.Combine(unpacked, "share/applications/electoral-map.desktop")));
        Assert.True(File.Exists(Path.Combine(unpacked, "share/metainfo/electoral-map.metainfo.xml")));
        Assert.True(File.Exists(Path.Combine(unpacked, "share/icons/hicolor/scalable/apps/electoral-map.svg")));
        foreach (var size in IconSizes)
        {
            var icon = Electoral.Desktop.Tests.Png.Read(Path.Combine(unpacked, $"share/icons/hicolor/{size}x{size}/apps/electoral-map.png"));
            Assert.Equal((size, size), (icon.Width, icon.Height));
        }
        Assert.True((File.GetUnixFileMode(Path.Combine(unpacked, "install.sh")) & UnixFileMode.UserExecute) != 0);
        Assert.Contains($"Electoral Map {ReleaseBuild.Version}", File.ReadAllText(Path.Combine(unpacked, "README.txt")));
    }
}
