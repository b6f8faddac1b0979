using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Electoral.Engine;

/// <summary>
/// The few calls of the Linux C library the file checks need and .NET does not offer: the kind of a file (regular,
/// FIFO, device ...) by name and by open handle, an open that cannot block, and the sync of a directory.
/// </summary>
internal static partial class LinuxFiles
{
    public const int NoSuchFile = 2; // ENOENT

    public const int Regular = 0x8000; // S_IFREG

    private const int TypeMask = 0xF000; // S_IFMT
    private const int Directory = 0x4000;
    private const int CharacterDevice = 0x2000;
    private const int BlockDevice = 0x6000;
    private const int Fifo = 0x1000;
    private const int Socket = 0xC000;

    private const int ReadOnly = 0; // O_RDONLY
    private const int NonBlocking = 0x800; // O_NONBLOCK
    private const int NoControllingTerminal = 0x100; // O_NOCTTY
    private const int OnlyDirectory = 0x10000; // O_DIRECTORY
    private const int CloseOnExec = 0x80000; // O_CLOEXEC

    private const int CurrentDirectory = -100; // AT_FDCWD
    private const int NoFollow = 0x100; // AT_SYMLINK_NOFOLLOW
    private const int Link = 0xA000; // S_IFLNK
    private const int EmptyPath = 0x1000; // AT_EMPTY_PATH
    private const uint TypeField = 0x1; // STATX_TYPE

    /// <summary>True on Linux until a call shows the C library lacks one of these functions.</summary>
    public static bool Available { get; set; } = OperatingSystem.IsLinux();

    /// <summary>The kind of file at the path, links followed (S_IF... bits); null with the error number when there is none.</summary>
    public static int? KindAt(string path, out int error)
    {
        if (Statx(CurrentDirectory, path, 0, TypeField, out var status) == 0)
        {
            error = 0;
            return status.Mode & TypeMask;
        }
        error = Marshal.GetLastPInvokeError();
        return null;
    }

    /// <summary>True when the path itself is a symbolic link (not followed), whatever it points at.</summary>
    public static bool IsLinkAt(string path) =>
        Statx(CurrentDirectory, path, NoFollow, TypeField, out var status) == 0 && (status.Mode & TypeMask) == Link;

    /// <summary>The kind of an open file (S_IF... bits); null with the error number when it cannot be told.</summary>
    public static int? KindOf(SafeFileHandle handle, out int error)
    {
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            if (Statx((int)handle.DangerousGetHandle(), "", EmptyPath, TypeField, out var status) == 0)
            {
                error = 0;
                return status.Mode & TypeMask;
            }
            error = Marshal.GetLastPInvokeError();
            return null;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    /// <summary>
    /// Opens a file for reading without waiting: a FIFO that took the file's place after it was looked at opens at
    /// once instead of waiting for a writer. Null with the error number when it cannot be opened.
    /// </summary>
    public static SafeFileHandle? OpenForReading(string path, out int error)
    {
        int descriptor = Open(path, ReadOnly | NonBlocking | NoControllingTerminal | CloseOnExec);
        error = descriptor < 0 ? Marshal.GetLastPInvokeError() : 0;
        return descriptor < 0 ? null : new SafeFileHandle(descriptor, ownsHandle: true);
    }

    /// <summary>Writes a directory's entries to disk, so a rename in it outlasts a power cut. False when it could not.</summary>
    public static bool SyncDirectory(string directory)
    {
        int descriptor = Open(directory, ReadOnly | OnlyDirectory | CloseOnExec);
        if (descriptor < 0) return false;
        using var handle = new SafeFileHandle(descriptor, ownsHandle: true);
        return Fsync(descriptor) == 0;
    }

    public static string Describe(int error) => Marshal.GetPInvokeErrorMessage(error);

    public static string NotRegular(int kind) => kind switch
    {
        Directory => "it is a directory",
        CharacterDevice => "it is a character device",
        BlockDevice => "it is a block device",
        Fifo => "it is a FIFO",
        Socket => "it is a socket",
        _ => "it is a special file",
    } + ", not a regular file";

    /// <summary>The start of struct statx, which is the same on every Linux architecture; the kernel fills 256 bytes.</summary>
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

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int directory, string path, int flags, uint mask, out StatxBuffer status);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int descriptor);
}
