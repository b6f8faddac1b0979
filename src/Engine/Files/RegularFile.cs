using Microsoft.Win32.SafeHandles;

namespace Electoral.Engine;

/// <summary>
/// Reads one of the program's files without trusting what stands at the path: only a regular file is read, a FIFO or
/// device is never opened for reading that could block or never end, a link to nothing is not taken for a missing
/// file, and the size limit holds for the bytes actually read, whatever the file's length claims.
/// </summary>
internal static class RegularFile
{
    public static FileRead Read(string path, int maxBytes)
    {
        if (LinuxFiles.Available)
        {
            try { return ReadChecked(path, maxBytes); }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { LinuxFiles.Available = false; }
        }
        return ReadPlain(path, maxBytes);
    }

    /// <summary>
    /// Why a file may not be written at the path, or null when it may: nothing is there yet, or a regular file (a
    /// link to one is followed). A FIFO would block the write, a device would swallow it, and a link to nothing
    /// would put the file somewhere else; a directory cannot be written at all.
    /// </summary>
    public static string? WriteProblem(string path)
    {
        if (!LinuxFiles.Available) return Directory.Exists(path) ? "it is a directory, not a regular file" : null;
        try
        {
            var kind = LinuxFiles.KindAt(path, out int error);
            if (kind is null && error == LinuxFiles.NoSuchFile) return LinuxFiles.IsLinkAt(path) ? "it is a link to a file that does not exist" : null;
            if (kind is null) return LinuxFiles.Describe(error);
            return kind == LinuxFiles.Regular ? null : LinuxFiles.NotRegular(kind.Value);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            LinuxFiles.Available = false;
            return WriteProblem(path);
        }
    }

    private static FileRead ReadChecked(string path, int maxBytes)
    {
        // Looked at before opening, since opening a FIFO waits for a writer and opening a device may act on it.
        var kind = LinuxFiles.KindAt(path, out int error);
        // A link to nothing is something the user put there: it is not replaced as if the file were missing.
        if (kind is null && error == LinuxFiles.NoSuchFile && LinuxFiles.IsLinkAt(path)) return FileRead.Unreadable("it is a link to a file that does not exist");
        if (kind is null) return error == LinuxFiles.NoSuchFile ? FileRead.Missing : FileRead.Unreadable(LinuxFiles.Describe(error));
        if (kind != LinuxFiles.Regular) return FileRead.Unreadable(LinuxFiles.NotRegular(kind.Value));

        using var handle = LinuxFiles.OpenForReading(path, out error);
        if (handle is null) return error == LinuxFiles.NoSuchFile ? FileRead.Missing : FileRead.Unreadable(LinuxFiles.Describe(error));
        // The name may have been replaced in between: what counts is the file that was opened.
        kind = LinuxFiles.KindOf(handle, out error);
        if (kind is null) return FileRead.Unreadable(LinuxFiles.Describe(error));
        if (kind != LinuxFiles.Regular) return FileRead.Unreadable(LinuxFiles.NotRegular(kind.Value));
        return ReadBounded(handle, maxBytes);
    }

    /// <summary>Elsewhere the kind of a file cannot be asked: directories are refused and the read is bounded.</summary>
    private static FileRead ReadPlain(string path, int maxBytes)
    {
        try
        {
            if (Directory.Exists(path)) return FileRead.Unreadable("it is a directory, not a regular file");
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return ReadBounded(handle, maxBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return FileRead.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return FileRead.Unreadable(e.Message);
        }
    }

    private static FileRead ReadBounded(SafeFileHandle handle, int maxBytes)
    {
        try
        {
            using var collected = new MemoryStream();
            var chunk = new byte[16 * 1024];
            long offset = 0;
            int count;
            while ((count = RandomAccess.Read(handle, chunk, offset)) > 0)
            {
                if (offset + count > maxBytes) return FileRead.Unreadable($"it is larger than {maxBytes / 1024} KiB");
                collected.Write(chunk, 0, count);
                offset += count;
            }
            return FileRead.Whole(collected.ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return FileRead.Unreadable(e.Message);
        }
    }
}
