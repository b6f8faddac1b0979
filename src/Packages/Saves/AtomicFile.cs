using Electoral.Engine;

namespace Electoral.Packages;

/// <summary>Replaces a file's whole content so that a reader finds either the old bytes or the new ones, never a part.</summary>
internal static class AtomicFile
{
    public static void Write(string path, byte[] bytes)
    {
        var full = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(full) ?? throw new IOException($"{full} has no directory");
        Directory.CreateDirectory(directory);
        // Same directory, so the rename below stays on one file system and is atomic. One fixed name: a save cut
        // short by a crash leaves at most this one file, which the next save removes.
        var temporary = Path.Combine(directory, "." + Path.GetFileName(full) + ".tmp");
        bool created = false;
        try
        {
            // Whatever stands at the temporary name goes first (a link is removed, not followed), and the new file is
            // created only if the name is still free: bytes never go through a link planted there.
            File.Delete(temporary);
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                created = true;
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, full, overwrite: true);
            created = false;
        }
        catch
        {
            if (created)
            {
                try { File.Delete(temporary); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            throw;
        }
        // The rename lives in the directory: synced too, so it outlasts a power cut. The new file is in place either
        // way, so a file system that cannot sync a directory does not fail the save.
        if (LinuxFiles.Available) LinuxFiles.SyncDirectory(directory);
    }
}
