using System.Runtime.InteropServices;

namespace Electoral.Engine.Tests;

/// <summary>The pinned certificate is read like every other file: a FIFO, a device or a huge file in its place is refused at once.</summary>
public sealed class PinnedCertificateFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("electoral-pinned-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("fifo", "it is a FIFO, not a regular file")]
    [InlineData("zero", "it is a character device, not a regular file")]
    [InlineData("directory", "it is a directory, not a regular file")]
    [InlineData("huge", "the file is too large to be a certificate")]
    [InlineData("dangling", "it is a link to a file that does not exist")]
    public async Task A_pinned_certificate_that_is_no_small_regular_file_is_refused_without_waiting(string kind, string told)
    {
        var path = Path.Combine(dir, "cert.pem");
        switch (kind)
        {
            case "fifo": Assert.Equal(0, Mkfifo(path, 0b110_100_100)); break;
            case "zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "directory": Directory.CreateDirectory(path); break;
            case "huge": using (var file = File.Create(path)) file.SetLength(8 << 20); break;
            case "dangling": File.CreateSymbolicLink(path, Path.Combine(dir, "nowhere")); break;
        }
        var loading = Task.Run(() => (CertificateTrust.LoadPinned(path, out var problem), problem));
        Assert.True(await Task.WhenAny(loading, Task.Delay(TimeSpan.FromSeconds(10))) == loading, "reading the pinned certificate waited");
        var (certificate, problem) = await loading;
        Assert.Null(certificate);
        Assert.Contains(told, problem);
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int Mkfifo(string path, int mode);
}
