using System.Buffers.Binary;
using System.Formats.Tar;
using System.IO.Compression;

namespace Electoral.Release.Tests;

/// <summary>What kind of program or library a file is, from its header: the platform it runs on.</summary>
public static class Binaries
{
    public static string Describe(ReadOnlySpan<byte> head)
    {
        if (head.Length >= 64 && head[0] == 0x7F && head[1] == (byte)'E' && head[2] == (byte)'L' && head[3] == (byte)'F')
        {
            var machine = BinaryPrimitives.ReadUInt16LittleEndian(head[18..]);
            return head[4] == 2 && machine == 0x3E ? "ELF x86-64" : $"ELF machine {machine:x}";
        }
        if (head.Length >= 0x40 && head[0] == (byte)'M' && head[1] == (byte)'Z')
        {
            int pe = BinaryPrimitives.ReadInt32LittleEndian(head[0x3C..]);
            if (pe < 0 || pe + 0x60 > head.Length || !head.Slice(pe, 4).SequenceEqual("PE\0\0"u8)) return "MZ without PE";
            var machine = BinaryPrimitives.ReadUInt16LittleEndian(head[(pe + 4)..]);
            var characteristics = BinaryPrimitives.ReadUInt16LittleEndian(head[(pe + 22)..]);
            var subsystem = BinaryPrimitives.ReadUInt16LittleEndian(head[(pe + 24 + 68)..]);
            var arch = machine == 0x8664 ? "x86-64" : $"machine {machine:x}";
            if ((characteristics & 0x2000) != 0) return $"PE {arch} library";
            return subsystem switch { 2 => $"PE {arch} window program", 3 => $"PE {arch} console program", _ => $"PE {arch} subsystem {subsystem}" };
        }
        if (head.Length >= 32 && BinaryPrimitives.ReadUInt32LittleEndian(head) == 0xFEEDFACF)
        {
            var cpu = BinaryPrimitives.ReadUInt32LittleEndian(head[4..]);
            var type = BinaryPrimitives.ReadUInt32LittleEndian(head[12..]);
            var arch = cpu == 0x0100000C ? "arm64" : $"cpu {cpu:x}";
            return type switch { 2 => $"Mach-O {arch} program", 6 => $"Mach-O {arch} library", _ => $"Mach-O {arch} type {type}" };
        }
        // A universal file holds one Mach-O image for each of its processors.
        if (head.Length >= 8 && BinaryPrimitives.ReadUInt32BigEndian(head) == 0xCAFEBABE)
        {
            var count = (int)BinaryPrimitives.ReadUInt32BigEndian(head[4..]);
            var arches = new List<string>();
            for (int i = 0; i < count && 8 + (i + 1) * 20 <= head.Length; i++)
            {
                var cpu = BinaryPrimitives.ReadUInt32BigEndian(head[(8 + i * 20)..]);
                arches.Add(cpu switch { 0x0100000C => "arm64", 0x01000007 => "x86-64", _ => $"cpu {cpu:x}" });
            }
            return $"Mach-O universal ({string.Join(", ", arches)})";
        }
        return "unknown";
    }

    public sealed record Entry(string Name, bool Executable, byte[] Head);

    /// <summary>The entries of a .tar.gz or .zip, with the first bytes of each file.</summary>
    public static Dictionary<string, Entry> Entries(string archive)
    {
        var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        if (archive.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = ZipFile.OpenRead(archive);
            foreach (var e in zip.Entries)
            {
                if (e.FullName.EndsWith('/')) continue;
                using var data = e.Open();
                entries[e.FullName] = new Entry(e.FullName, true, Head(data));
            }
            return entries;
        }
        using var file = File.OpenRead(archive);
        using var gzip = new GZipStream(file, CompressionMode.Decompress);
        using var tar = new TarReader(gzip);
        while (tar.GetNextEntry() is { } e)
        {
            if (e.EntryType is not (TarEntryType.RegularFile or TarEntryType.V7RegularFile)) continue;
            entries[e.Name] = new Entry(e.Name, (e.Mode & UnixFileMode.UserExecute) != 0, e.DataStream is { } s ? Head(s) : []);
        }
        return entries;
    }

    private static byte[] Head(Stream data)
    {
        var buffer = new byte[4096];
        int n = 0, read;
        while (n < buffer.Length && (read = data.Read(buffer, n, buffer.Length - n)) > 0) n += read;
        return buffer[..n];
    }
}
