using System.Runtime.InteropServices;

namespace Electoral.EndpointServer;

/// <summary>
/// The process's limit on open files (the soft RLIMIT_NOFILE, what <c>ulimit -n</c> shows) and the connection cap
/// derived from it. Every connection holds one file handle, so without a cap idle connections alone can use up the
/// limit, after which the server cannot even open its database.
/// </summary>
public static partial class FileHandleLimit
{
    /// <summary>Handles kept back for the runtime, the store, the certificate and logging.</summary>
    public const int Reserve = 256;

    private const int RlimitNofile = 7; // Linux

    /// <summary>The soft limit on open files; null when it cannot be read (not Linux).</summary>
    public static long? Current()
    {
        if (!OperatingSystem.IsLinux()) return null;
        return GetRLimit(RlimitNofile, out var limit) == 0 ? (long)Math.Min(limit.Current, long.MaxValue) : null;
    }

    /// <summary>
    /// The default cap on concurrent connections: three quarters of what is left of the limit after the reserve,
    /// at least 64; 10,000 when the limit is unknown.
    /// </summary>
    public static int DefaultConnectionCap(long? limit) =>
        limit is null ? 10_000 : (int)Math.Clamp((limit.Value - Reserve) * 3 / 4, 64, 1_000_000);

    /// <summary>Raises the soft limit towards <paramref name="wanted"/> (up to the hard limit; a privileged process may raise that too); returns the soft limit now in force.</summary>
    public static long? RaiseTo(long wanted)
    {
        if (!OperatingSystem.IsLinux() || GetRLimit(RlimitNofile, out var limit) != 0) return null;
        if (limit.Current >= (ulong)wanted) return (long)limit.Current;
        var raised = new RLimit { Current = (ulong)wanted, Maximum = Math.Max(limit.Maximum, (ulong)wanted) };
        if (SetRLimit(RlimitNofile, ref raised) != 0)
        {
            raised = new RLimit { Current = Math.Min((ulong)wanted, limit.Maximum), Maximum = limit.Maximum };
            SetRLimit(RlimitNofile, ref raised);
        }
        return Current();
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RLimit
    {
        public ulong Current;
        public ulong Maximum;
    }

    [LibraryImport("libc", EntryPoint = "getrlimit", SetLastError = true)]
    private static partial int GetRLimit(int resource, out RLimit limit);

    [LibraryImport("libc", EntryPoint = "setrlimit", SetLastError = true)]
    private static partial int SetRLimit(int resource, ref RLimit limit);
}
