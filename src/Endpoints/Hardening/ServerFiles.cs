using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Electoral.EndpointServer;

/// <summary>What stands at a path, looked at without opening it (opening a FIFO waits for a writer).</summary>
public enum PathKind
{
    Missing,
    Regular,
    Directory,
    Fifo,
    CharacterDevice,
    BlockDevice,
    Socket,
    DanglingLink,
    LoopingLink,

    /// <summary>The system would not say (a directory on the way that may not be searched, an I/O error ...).</summary>
    Refused,
}

/// <summary>A path's kind; for a dangling link its target, for a refusal the system's reason.</summary>
public readonly record struct PathState(PathKind Kind, string Detail = "")
{
    /// <summary>Something is there that the system will not let the server use: the server cannot read or write it.</summary>
    public bool IsRefused => Kind is PathKind.DanglingLink or PathKind.LoopingLink or PathKind.Refused;

    /// <summary>The reason for a refused path, as a clause: "it is a link to /x, which does not exist".</summary>
    public string Reason => Kind switch
    {
        PathKind.DanglingLink => $"it is a link to {Detail}, which does not exist",
        PathKind.LoopingLink => "it is a link that leads round in a loop",
        _ => Detail,
    };

    /// <summary>What a path that is there but no regular file is, as a noun: "a FIFO".</summary>
    public string Noun => Kind switch
    {
        PathKind.Directory => "a directory",
        PathKind.Fifo => "a FIFO",
        PathKind.CharacterDevice => "a character device",
        PathKind.BlockDevice => "a block device",
        PathKind.Socket => "a socket",
        PathKind.Regular => "a regular file",
        _ => "nothing usable",
    };
}

/// <summary>
/// A file the server cannot read or write because the system refuses (permissions, a full disk, a read-only mount,
/// a link to nothing); nothing was changed. Distinct from a damaged store, which <c>--repair</c> may set aside.
/// </summary>
public sealed class CannotUseFileException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// The few calls of the Linux C library that the server's file checks need and .NET does not offer: the kind of a file
/// by name and by open handle, an open that cannot block, and whether a file system is read-only or full.
/// </summary>
public static partial class ServerFiles
{
    private const int NoSuchFile = 2; // ENOENT
    private const int TooManyLinks = 40; // ELOOP
    private const int TypeMask = 0xF000; // S_IFMT
    private const int ReadOnlyOpen = 0; // O_RDONLY
    private const int NonBlocking = 0x800; // O_NONBLOCK
    private const int NoControllingTerminal = 0x100; // O_NOCTTY
    private const int CloseOnExec = 0x80000; // O_CLOEXEC
    private const int CurrentDirectory = -100; // AT_FDCWD
    private const int EmptyPath = 0x1000; // AT_EMPTY_PATH
    private const uint TypeField = 0x1; // STATX_TYPE
    private const ulong MountedReadOnly = 1; // ST_RDONLY

    /// <summary>What is at the path, links followed.</summary>
    public static PathState Look(string path)
    {
        if (!OperatingSystem.IsLinux()) return LookPortably(path);
        if (Statx(CurrentDirectory, path, 0, TypeField, out var status) == 0) return new PathState(KindOf(status.Mode));
        var error = Marshal.GetLastPInvokeError();
        if (error == TooManyLinks) return new PathState(PathKind.LoopingLink);
        if (error != NoSuchFile) return new PathState(PathKind.Refused, Marshal.GetPInvokeErrorMessage(error).ToLowerInvariant());
        return LinkTarget(path) is { } target ? new PathState(PathKind.DanglingLink, target) : new PathState(PathKind.Missing);
    }

    /// <summary>
    /// Opens a regular file for reading without waiting (a FIFO put in its place after the look opens at once), and
    /// checks that what was opened is a regular file. Throws <see cref="CannotUseFileException"/> whose message is the
    /// reason alone ("Permission denied"), for the caller to put in its own line.
    /// </summary>
    public static SafeFileHandle OpenRegularForReading(string path)
    {
        if (!OperatingSystem.IsLinux()) return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var descriptor = Open(path, ReadOnlyOpen | NonBlocking | NoControllingTerminal | CloseOnExec);
        if (descriptor < 0) throw new CannotUseFileException(Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()).ToLowerInvariant());
        var handle = new SafeFileHandle(descriptor, ownsHandle: true);
        if (Statx(descriptor, "", EmptyPath, TypeField, out var status) != 0 || KindOf(status.Mode) != PathKind.Regular)
        {
            handle.Dispose();
            throw new CannotUseFileException("it changed while it was opened");
        }
        return handle;
    }

    /// <summary>Reads at most <paramref name="maxBytes"/> from the start of an open file; null when it holds more.</summary>
    public static byte[]? ReadAtMost(SafeFileHandle handle, int maxBytes)
    {
        var buffer = new byte[maxBytes + 1];
        int filled = 0, count;
        while (filled < buffer.Length && (count = RandomAccess.Read(handle, buffer.AsSpan(filled), filled)) > 0) filled += count;
        return filled > maxBytes ? null : buffer[..filled];
    }

    /// <summary>
    /// Why the system refuses a file in <paramref name="directory"/>: its file system is read-only or full, or the
    /// exception's own reason. Used to word a failed read or write.
    /// </summary>
    public static string WhyRefused(string directory, Exception? e)
    {
        if (OperatingSystem.IsLinux() && Statvfs(directory, out var volume) == 0)
        {
            if ((volume.Flags & MountedReadOnly) != 0) return "its file system is mounted read-only";
            var free = Environment.IsPrivilegedProcess ? volume.FreeBlocks : volume.AvailableBlocks;
            if (volume.Blocks > 0 && free == 0) return "the disk is full";
        }
        return e switch
        {
            UnauthorizedAccessException => "permission denied",
            null => "the system refused",
            _ => LowerFirst(OneLine(e.Message)),
        };
    }

    /// <summary>A message without the path .NET appends (" : '/path'") and without line breaks.</summary>
    public static string OneLine(string message)
    {
        var at = message.IndexOf(" : '", StringComparison.Ordinal);
        if (at > 0) message = message[..at];
        return message.ReplaceLineEndings(" ").Trim().TrimEnd('.');
    }

    /// <summary>"Input/output error" as a clause: "input/output error"; "SQLite Error 10" keeps its capitals.</summary>
    private static string LowerFirst(string text) =>
        text.Length > 1 && char.IsUpper(text[0]) && char.IsLower(text[1]) ? char.ToLowerInvariant(text[0]) + text[1..] : text;

    private static string? LinkTarget(string path)
    {
        try { return new FileInfo(path).LinkTarget; }
        catch (IOException) { return null; }
    }

    private static PathState LookPortably(string path)
    {
        if (Directory.Exists(path)) return new PathState(PathKind.Directory);
        if (File.Exists(path)) return new PathState(PathKind.Regular);
        return LinkTarget(path) is { } target ? new PathState(PathKind.DanglingLink, target) : new PathState(PathKind.Missing);
    }

    private static PathKind KindOf(ushort mode) => (mode & TypeMask) switch
    {
        0x8000 => PathKind.Regular,
        0x4000 => PathKind.Directory,
        0x1000 => PathKind.Fifo,
        0x2000 => PathKind.CharacterDevice,
        0x6000 => PathKind.BlockDevice,
        0xC000 => PathKind.Socket,
        _ => PathKind.CharacterDevice,
    };

    /// <summary>The start of struct statx, the same on every Linux architecture; the kernel fills 256 bytes.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 256)]
    private struct StatxBuffer
    {
        public uint Mask;
        public uint BlockSize;
        public ulong Attributes;
        public uint Links;
        public uint Uid;
        public uint Gid;
        public ushort Mode;
    }

    /// <summary>struct statvfs on 64-bit Linux (every field a long), with room to spare.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 128)]
    private struct StatvfsBuffer
    {
        public ulong BlockSize;
        public ulong FragmentSize;
        public ulong Blocks;
        public ulong FreeBlocks;
        public ulong AvailableBlocks;
        public ulong Files;
        public ulong FreeFiles;
        public ulong AvailableFiles;
        public ulong FileSystemId;
        public ulong Flags;
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int directory, string path, int flags, uint mask, out StatxBuffer status);

    [LibraryImport("libc", EntryPoint = "statvfs", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statvfs(string path, out StatvfsBuffer volume);
}
