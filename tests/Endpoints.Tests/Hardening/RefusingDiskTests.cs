using System.Diagnostics;

namespace Electoral.EndpointServer.Tests;

/// <summary>A small tmpfs of the test's own in a temporary directory, which it can fill or make read-only.</summary>
internal sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<string?> Why = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return "full-disk and read-only cases need Linux";
        if (!Environment.IsPrivilegedProcess) return "full-disk and read-only cases need root, to mount a small tmpfs";
        try
        {
            using var trial = new SmallDisk();
            return null;
        }
        catch (InvalidOperationException e)
        {
            return "full-disk and read-only cases skipped: " + e.Message;
        }
    });

    public SmallDisk()
    {
        Root = Path.Combine(Path.GetTempPath(), "electoral-endpoints-tests", "disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Run("mount", "-t", "tmpfs", "-o", "size=2m,mode=0755", "tmpfs", Root);
    }

    /// <summary>Why these cases cannot run here, or null when they can.</summary>
    public static string? Unavailable => Why.Value;

    public string Root { get; }

    /// <summary>Writes a file until the disk has no room left.</summary>
    public void Fill()
    {
        try
        {
            using var filler = new FileStream(Path.Combine(Root, "filler"), FileMode.CreateNew);
            var block = new byte[64 * 1024];
            while (true) filler.Write(block);
        }
        catch (IOException) { }
        // Whatever the last write left over in the file system's own reserve, take it too.
        for (var i = 0; ; i++)
        {
            try { File.WriteAllBytes(Path.Combine(Root, $"crumb-{i}"), new byte[512]); }
            catch (IOException) { break; }
        }
    }

    public void MakeReadOnly() => Run("mount", "-o", "remount,ro", Root);

    public void Dispose()
    {
        Run("umount", Root);
        Directory.Delete(Root);
    }

    private static void Run(string program, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(program, args) { UseShellExecute = false, RedirectStandardError = true })!;
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)}: {errors.Trim()}");
    }
}

/// <summary>A theory that is skipped, with the reason, where no small disk can be mounted.</summary>
public sealed class SmallDiskTheoryAttribute : TheoryAttribute
{
    public SmallDiskTheoryAttribute()
    {
        if (SmallDisk.Unavailable is { } why) Skip = why;
    }
}

/// <summary>
/// A full disk and a read-only mount under a sound store, certificate and data directory: the server cannot read or
/// write, says so in one line without calling anything damaged, exits 1, and moves and changes nothing (--repair
/// included: it never sets a sound store aside).
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class RefusingDiskTests
{
    public enum Refusal
    {
        /// <summary>A full disk under a store and certificate made before it filled.</summary>
        FullDisk,

        /// <summary>A full disk before the first start: no store, no certificate yet.</summary>
        FullDiskBeforeFirstStart,

        /// <summary>A read-only mount under a store and certificate.</summary>
        ReadOnly,

        /// <summary>A read-only mount before the first start.</summary>
        ReadOnlyBeforeFirstStart,

        /// <summary>A read-only mount under a damaged store: even --repair cannot set it aside.</summary>
        ReadOnlyDamagedStore,
    }

    public static TheoryData<StoreKind, Refusal, string> Cases
    {
        get
        {
            var data = new TheoryData<StoreKind, Refusal, string>();
            foreach (var store in Stores.Available)
                foreach (var refusal in Enum.GetValues<Refusal>())
                    foreach (var command in new[] { "start", "repair", "list" })
                    {
                        // With PostgreSQL only the certificate is on the disk: a sound one is read, and the server runs.
                        if (store == StoreKind.Postgres && refusal is not (Refusal.FullDiskBeforeFirstStart or Refusal.ReadOnlyBeforeFirstStart)) continue;
                        if (store == StoreKind.Postgres && command == "list") continue;
                        // Before the first start there is no store to list (0 reports); a damaged store is refused as
                        // damaged whatever the disk, and only --repair would have to move it.
                        if (refusal is Refusal.FullDiskBeforeFirstStart or Refusal.ReadOnlyBeforeFirstStart && command == "list") continue;
                        if (refusal == Refusal.ReadOnlyDamagedStore && command != "repair") continue;
                        data.Add(store, refusal, command);
                    }
            return data;
        }
    }

    [SmallDiskTheory]
    [MemberData(nameof(Cases))]
    public async Task A_full_or_read_only_disk_gets_one_line_that_says_so_and_nothing_is_moved(StoreKind store, Refusal refusal, string command)
    {
        using var disk = new SmallDisk();
        var options = (await RunningServer.OptionsFor(store)) with { DataDirectory = Path.Combine(disk.Root, "data") };
        Directory.CreateDirectory(options.DataDirectory);
        var database = Path.Combine(options.DataDirectory, SqliteReportStore.FileName);
        if (refusal == Refusal.ReadOnlyDamagedStore)
            await File.WriteAllTextAsync(database, "these are my notes, not a database\n");
        else if (refusal is Refusal.FullDisk or Refusal.ReadOnly)
        {
            var (opened, _) = await EndpointHost.OpenStoreAsync(options);
            await using (opened)
                await opened.AddAsync(new EventReport("PresSelected", "Democrat Wins", "2025-03-05", "Tallorin"), DateTimeOffset.UtcNow);
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            ServerCertificate.LoadOrCreate(options.DataDirectory, out _).Dispose();
        }
        if (refusal is Refusal.FullDisk or Refusal.FullDiskBeforeFirstStart) disk.Fill();
        else disk.MakeReadOnly();
        var before = BadFiles.DescribeAll(options.DataDirectory);
        string[] args = command switch { "list" => ["--list"], "repair" => ["--port", "0", "--repair"], _ => ["--port", "0"] };
        string[] storeArgs = store == StoreKind.Postgres ? ["--store", options.Store.PostgresConnectionString!] : [];
        var output = new StringWriter();
        var errors = new StringWriter();

        var exit = await EndpointProgram.RunAsync([.. args, "--data-dir", options.DataDirectory, .. storeArgs], output, errors).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(1, exit);
        var line = Assert.Single(errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("electoral-endpoints: ", line);
        Assert.Contains(options.DataDirectory, line);
        Assert.Contains(refusal is Refusal.FullDisk or Refusal.FullDiskBeforeFirstStart ? "the disk is full" : "read-only", line);
        Assert.DoesNotContain("damaged", line);
        Assert.DoesNotContain("--repair", line);
        Assert.Equal(before, BadFiles.DescribeAll(options.DataDirectory));
        Assert.DoesNotContain("listening", output.ToString());
    }
}
