using System.Runtime.Versioning;
using Electoral.Engine;

namespace Electoral.Packages.Tests;

/// <summary>What the save-file service does with a file it cannot use: it never writes over what it could not read.</summary>
[SupportedOSPlatform("linux")]
public sealed class SaveFileKeepingTests : IDisposable
{
    public sealed class Record
    {
        public int Value { get; set; }
    }

    private readonly string directory = Directory.CreateTempSubdirectory("electoral-keeping-").FullName;
    private readonly CaptureSink sink = new();

    private string FilePath => Path.Combine(directory, "DovaziZ1");

    public void Dispose()
    {
        try { Directory.Delete(directory, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_kept_and_the_run_goes_on_with_its_saves_in_memory_until_it_reads_again()
    {
        // Refused to everyone, root included: a write-only kernel setting.
        File.CreateSymbolicLink(FilePath, "/proc/sys/vm/drop_caches");

        Assert.Equal((null, SaveResult.Error, "File Read Error: Permission denied"), Load());
        Assert.StartsWith("File Write Error: ", Save(5).Message);
        Assert.Equal(5, Load().Record?.Value);
        Assert.Equal((SaveResult.Error, 6), (Save(6).Result, Load().Record?.Value));
        Assert.Equal("/proc/sys/vm/drop_caches", new FileInfo(FilePath).LinkTarget);
        Assert.Contains("cannot be read (Permission denied)", Assert.Single(sink.Errors));

        // Once the file reads again, it is the user's: it wins over this run's values, and saves go to it.
        File.Delete(FilePath);
        File.WriteAllText(FilePath, "{\"Value\":9}");
        Assert.Equal(9, Load().Record?.Value);
        Assert.Equal((SaveResult.Success, ""), Save(10));
        Assert.Equal("{\"Value\":10}", File.ReadAllText(FilePath));
        Assert.Single(sink.Errors);
    }

    [Fact]
    public void Each_save_over_a_damaged_file_keeps_the_newest_damaged_bytes_aside()
    {
        foreach (var damaged in new[] { "{\"Value\":", "[1,2" })
        {
            File.WriteAllText(FilePath, damaged);
            Assert.StartsWith("Deserialization Error: ", Load().Message);
            Assert.Equal((SaveResult.Success, ""), Save(7));
            Assert.Equal(damaged, File.ReadAllText(FilePath + ".damaged"));
            Assert.Equal(7, Load().Record?.Value);
        }
        Assert.Equal(2, sink.Errors.Count(l => l.Contains("is damaged", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_kept_aside_is_not_written_over()
    {
        File.WriteAllText(FilePath, "{\"Value\":");
        Directory.CreateDirectory(Path.Combine(FilePath + ".damaged", "in the way"));

        Assert.StartsWith("File Write Error: ", Save(3).Message);
        Assert.Equal("{\"Value\":", File.ReadAllText(FilePath));
        Assert.Equal(3, Load().Record?.Value);
        Assert.Contains("cannot be kept as " + FilePath + ".damaged", Assert.Single(sink.Errors));
    }

    private (Record? Record, SaveResult Result, string Message) Load()
    {
        (Record?, SaveResult, string)? got = null;
        SaveFileService.Load<Record>(FilePath, (r, s, m) => got = (r, s, m), encrypt: false, new Logger(sink));
        return got!.Value;
    }

    private (SaveResult Result, string Message) Save(int value)
    {
        (SaveResult, string)? got = null;
        SaveFileService.Save(new Record { Value = value }, FilePath, (s, m) => got = (s, m), encrypt: false, new Logger(sink));
        return got!.Value;
    }
}
