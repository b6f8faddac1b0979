using System.Runtime.Versioning;
using System.Text;
using System.Text.Json;
using Electoral.Engine;
using Electoral.Game;
using Electoral.Packages;

namespace Electoral.Reliability.Tests.Files;

/// <summary>
/// The 2024 map started with something bad where its save file or its preferences belong, then reset (which loads,
/// saves and starts the map again): the two starts and the reset each read and write both files. Whatever was there
/// is never lost: a file that cannot be read is left exactly as it was, a damaged one is kept aside, a link at the
/// temporary name is never written through; and each bad file is told in one error line for the whole run.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class BadFileTests : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    private static readonly byte[] WholeSave = Encoding.ASCII.GetBytes(
        "{\"version\":0,\"FirstUse\":false,\"Reload\":false,\"totalCoins\":7,\"musicVolume\":1,\"randomText\":\"the user's\"}");

    private static readonly byte[] WholePreferences = Encoding.UTF8.GetBytes(
        "{\"RewardButton\": \"2024-11-05T18:00:00.0000000+00:00\", \"Language\": \"fr\"}");

    private readonly string root = Directory.CreateTempSubdirectory("electoral-bad-files-").FullName;

    private string DataDirectory => Path.Combine(root, "data");

    public void Dispose()
    {
        foreach (var file in Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories))
        {
            if (File.Exists(file) && new FileInfo(file).LinkTarget is null) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public static TheoryData<string, BadFile, string> Cases
    {
        get
        {
            // The file, what stands in its place, and what its one error line says (none for the planted link, which a
            // save simply removes).
            var cases = new TheoryData<string, BadFile, string>();
            foreach (var file in new[] { GameValues.FileName, PreferenceStore.FileName })
            {
                cases.Add(file, BadFile.PermissionDenied, "cannot be read (Permission denied)");
                cases.Add(file, BadFile.ReadError, "cannot be read (Input/output error)");
                cases.Add(file, BadFile.Oversized, "cannot be read (it is larger than ");
                cases.Add(file, BadFile.Fifo, "cannot be read (it is a FIFO, not a regular file)");
                cases.Add(file, BadFile.EndlessDevice, "cannot be read (it is a character device, not a regular file)");
                cases.Add(file, BadFile.Directory, "cannot be read (it is a directory, not a regular file)");
                cases.Add(file, BadFile.Damaged, "is damaged (");
                cases.Add(file, BadFile.LinkedTemporary, "");
            }
            return cases;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_bad_file_is_left_as_it_was_or_kept_aside_and_told_in_one_line(string fileName, BadFile kind, string told)
    {
        Directory.CreateDirectory(DataDirectory);
        var path = Path.Combine(DataDirectory, fileName);
        var victim = Path.Combine(root, "victim.txt");
        BadFiles.Make(kind, path, fileName == GameValues.FileName ? WholeSave : WholePreferences, victim);
        var before = BadFiles.Describe(path);
        var log = new CaptureSink();

        // Off the test's thread, so a read that blocks fails the test instead of hanging the run.
        var run = Task.Run(() => StartResetAndStartAgain(log));
        if (await Task.WhenAny(run, Task.Delay(Bound)) != run)
        {
            if (kind == BadFile.Fifo) await Task.WhenAny(Task.Run(() => BadFiles.Release(path)), Task.Delay(TimeSpan.FromSeconds(2)));
            Assert.Fail($"the map did not start within {Bound.TotalSeconds} s with a {kind} as {fileName}");
        }
        await run;

        var aboutTheFile = log.Errors.Where(l => l.Contains(fileName, StringComparison.Ordinal)).ToList();
        Assert.DoesNotContain(log.Errors.Except(aboutTheFile), l => !l.StartsWith("Error: ", StringComparison.Ordinal));
        switch (kind)
        {
            case BadFile.Damaged:
                Assert.Equal(BadFiles.DamagedBytes, File.ReadAllBytes(path + ".damaged"));
                Assert.True(IsWhole(fileName, path), "the damaged file was not replaced by a whole one");
                break;
            case BadFile.LinkedTemporary:
                Assert.Equal("the victim's own text", File.ReadAllText(victim));
                Assert.False(File.Exists(BadFiles.TemporaryOf(path)) || new FileInfo(BadFiles.TemporaryOf(path)).LinkTarget is not null);
                Assert.True(IsWhole(fileName, path), "the save through the planted link did not happen");
                break;
            default:
                Assert.Equal(before, BadFiles.Describe(path));
                Assert.False(File.Exists(path + ".damaged"));
                if (kind == BadFile.PermissionDenied && !Environment.IsPrivilegedProcess)
                {
                    File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                    Assert.Equal(fileName == GameValues.FileName ? WholeSave : WholePreferences, File.ReadAllBytes(path));
                }
                break;
        }
        if (told.Length == 0) Assert.Empty(aboutTheFile);
        else Assert.Contains(told, Assert.Single(aboutTheFile));
    }

    /// <summary>The map's start, its reset and the start that follows, with requests refused at once.</summary>
    private void StartResetAndStartAgain(CaptureSink log)
    {
        var logger = new Logger(log);
        ElectoralCollege.Log = logger;
        using var runtime = new Runtime(GameScenes.Catalog(), new HeadlessPlatform(DataDirectory), logger)
        {
            Endpoints = new EndpointSettings { BaseAddress = "https://127.0.0.1:9" },
        };
        runtime.LoadNow(SceneNames.Current);
        for (int i = 0; i < 5; i++) runtime.Step(1f / 60f);
        runtime.ActiveScene!.FindFirst<scriptholder>()!.ReloadCurrentScene();
        for (int i = 0; i < 5; i++) runtime.Step(1f / 60f);
    }

    private static bool IsWhole(string fileName, string path)
    {
        if (fileName == PreferenceStore.FileName)
            return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path)) is not null;
        var loaded = SaveResult.Error;
        SaveFileService.Load<GameValues>(path, (_, result, _) => loaded = result, encrypt: false);
        return loaded == SaveResult.Success;
    }
}
