using System.Diagnostics;

namespace Electoral.TestSupport;

/// <summary>
/// A small file system of its own (a tmpfs) mounted on a fresh directory, to fill up or to make read-only; unmounted
/// when disposed. Mounting needs root: <see cref="Unavailable"/> says why it cannot be had.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private SmallDisk(string path) => Path = path;

    /// <summary>Null where a disk can be mounted, else the reason it cannot.</summary>
    public static string? Unavailable { get; } = FindWhyNot();

    public string Path { get; }

    /// <summary>Mounts a tmpfs of the given size; with <paramref name="readOnly"/> whatever <paramref name="fill"/> put on it stays and nothing more can be written.</summary>
    public static SmallDisk Mount(int kilobytes, bool readOnly = false, Action<string>? fill = null)
    {
        var path = Directory.CreateTempSubdirectory("electoral-small-disk-").FullName;
        Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0755", "tmpfs", path);
        var disk = new SmallDisk(path);
        try
        {
            fill?.Invoke(path);
            if (readOnly) Run("mount", "-o", "remount,ro", path);
        }
        catch
        {
            disk.Dispose();
            throw;
        }
        return disk;
    }

    /// <summary>Fills the disk with one file of zeros until a write fails for want of space.</summary>
    public void FillUp()
    {
        using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create, FileAccess.Write);
        var block = new byte[4096];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException) { }
        try { filler.Flush(); }
        catch (IOException) { }
    }

    public void Dispose()
    {
        try { Run("umount", "-l", Path); }
        catch (InvalidOperationException) { }
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }

    private static string? FindWhyNot()
    {
        if (!OperatingSystem.IsLinux()) return "a small disk is mounted with Linux's tmpfs";
        if (!Environment.IsPrivilegedProcess) return "mounting a small disk (tmpfs) needs root";
        try
        {
            using var disk = Mount(16);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return "a small disk (tmpfs) cannot be mounted here: " + e.Message;
        }
    }

    private static void Run(string program, params string[] arguments)
    {
        using var process = Process.Start(new ProcessStartInfo(program, arguments) { UseShellExecute = false, RedirectStandardError = true })!;
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', arguments)}: {errors.Trim()}");
    }
}
