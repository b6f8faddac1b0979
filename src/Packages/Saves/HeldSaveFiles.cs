using System.Collections.Concurrent;

namespace Electoral.Packages;

/// <summary>
/// Save files this process must not write over: ones it could not read (or found damaged and could not keep a copy
/// of). Until such a file reads back whole, its saves stay in memory here and its loads get them back, so the program
/// runs on as if it had saved, and the file keeps what the user had. Process-wide, like the files themselves; keyed by
/// full path, so runtimes with their own data directories never meet.
/// </summary>
internal static class HeldSaveFiles
{
    /// <summary>Full path, and the bytes the last save would have written (null before the first one).</summary>
    private static readonly ConcurrentDictionary<string, byte[]?> held = new(StringComparer.Ordinal);

    /// <summary>Holds the file; true when it was not held yet (the moment to say so).</summary>
    public static bool Hold(string path) => held.TryAdd(Key(path), null);

    /// <summary>The file read back whole, or is gone: saves go to it again.</summary>
    public static void Release(string path) => held.TryRemove(Key(path), out _);

    public static bool IsHeld(string path) => held.ContainsKey(Key(path));

    /// <summary>Keeps a save's bytes in place of the file; false when the file is not held.</summary>
    public static bool TryKeep(string path, byte[] bytes)
    {
        var key = Key(path);
        while (held.TryGetValue(key, out var old))
        {
            if (held.TryUpdate(key, bytes, old)) return true;
        }
        return false;
    }

    /// <summary>The bytes of the last save kept in memory for a held file, or null.</summary>
    public static byte[]? Kept(string path) => held.TryGetValue(Key(path), out var bytes) ? bytes : null;

    /// <summary>Files only read in this process: their saves stay in memory (full path, and the last save's bytes).</summary>
    private static readonly ConcurrentDictionary<string, byte[]?> readOnly = new(StringComparer.Ordinal);

    public static void MakeReadOnly(string path) => readOnly.TryAdd(Key(path), null);

    /// <summary>Keeps a save's bytes in memory for a read-only file; false when the file is not read-only.</summary>
    public static bool TryKeepReadOnly(string path, byte[] bytes)
    {
        var key = Key(path);
        if (!readOnly.ContainsKey(key)) return false;
        readOnly[key] = bytes;
        return true;
    }

    /// <summary>The bytes of the last save of a read-only file, or null.</summary>
    public static byte[]? KeptReadOnly(string path) => readOnly.TryGetValue(Key(path), out var bytes) ? bytes : null;

    private static string Key(string path)
    {
        try { return Path.GetFullPath(path); }
        catch (ArgumentException) { return path; } // no usable path: the write fails on its own
    }
}
