using Electoral.Engine;

namespace Electoral.Packages;

/// <summary>
/// Reads the program's small files (the save file, the preferences) through <see cref="RegularFile"/>, and keeps a
/// damaged file's bytes aside before it is replaced.
/// </summary>
internal static class SafeFile
{
    /// <summary>The name a damaged file's bytes are kept under, beside it. One copy is kept: the newest.</summary>
    public static string DamagedPathOf(string path) => path + ".damaged";

    public static FileRead Read(string path, int maxBytes) => RegularFile.Read(path, maxBytes);

    /// <summary>Writes the bytes read from a damaged file to its <see cref="DamagedPathOf"/> name, replacing an older copy.</summary>
    public static void KeepDamaged(string path, byte[] bytes) => AtomicFile.Write(DamagedPathOf(path), bytes);
}
