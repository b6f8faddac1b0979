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
        // short by a crash leaves at most this one file, which the next save overwrites.
        var temporary = Path.Combine(directory, "." + Path.GetFileName(full) + ".tmp");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temporary); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
