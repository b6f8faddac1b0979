namespace Electoral.Engine.Tests;

public sealed class LogSinkTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("electoral-log-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_log_file_rotates_when_full_keeping_one_old_file_of_whole_lines()
    {
        var path = Path.Combine(dir, "electoral-map.log");
        File.WriteAllText(path + ".1", "an older file, replaced at the first rotation\n");
        using (var sink = new FileSink(path, maxBytes: 1000))
        {
            for (int i = 0; i < 250; i++) sink.Write(i % 10 == 0 ? LogLevel.Error : LogLevel.Normal, $"line {i:000} é");
        }

        var current = File.ReadAllLines(path);
        var old = File.ReadAllLines(path + ".1");
        Assert.InRange(new FileInfo(path).Length, 1, 1000);
        Assert.InRange(new FileInfo(path + ".1").Length, 900, 1000);
        Assert.Equal("line 249 é", current[^1]);
        // The old file ends just where the current one begins: nothing lost in between, no line cut.
        int firstCurrent = int.Parse(current[0].Split(' ')[^2], System.Globalization.CultureInfo.InvariantCulture);
        Assert.EndsWith($"line {firstCurrent - 1:000} é", old[^1]);
        Assert.All(old.Concat(current), l => Assert.Matches(@"^(ERROR )?line \d{3} é$", l));
        Assert.Equal(2, Directory.GetFiles(dir).Length);
    }

    [Fact]
    public void A_log_file_already_full_at_the_start_rotates_before_the_first_new_line()
    {
        var path = Path.Combine(dir, "electoral-map.log");
        File.WriteAllText(path, new string('x', 2000) + "\n");
        using (var sink = new FileSink(path, maxBytes: 1000)) sink.Write(LogLevel.Normal, "fresh");
        Assert.Equal(new[] { "fresh" }, File.ReadAllLines(path));
        Assert.Equal(2001, new FileInfo(path + ".1").Length);
    }

    [Fact]
    public void The_default_file_size_limit_is_one_megabyte() => Assert.Equal(1024 * 1024, FileSink.DefaultMaxBytes);

    [Fact]
    public void A_quiet_terminal_shows_errors_only_and_a_repeating_kind_once()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var sink = new ConsoleSink(verbose: false, output, errors)
        {
            RepeatKey = line => line.StartsWith("Error: ", StringComparison.Ordinal) ? line : null,
            FirstOfKind = line => line + " (once)",
        };
        var log = new Logger(sink);
        for (int i = 0; i < 5; i++)
        {
            log.Info("debug line " + i);
            log.Error("Error: Connection refused (127.0.0.1:9)");
            log.Error("Error: HTTP/1.1 500 Internal Server Error");
            log.Error("Something else failed");
        }

        Assert.Equal("", output.ToString());
        var shown = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(7, shown.Length);
        Assert.Equal("Error: Connection refused (127.0.0.1:9) (once)", shown[0]);
        Assert.Equal("Error: HTTP/1.1 500 Internal Server Error (once)", shown[1]);
        Assert.Equal(5, shown.Count(l => l == "Something else failed"));
    }

    [Fact]
    public void A_verbose_terminal_shows_every_line_as_before()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var log = new Logger(new ConsoleSink(verbose: true, output, errors) { RepeatKey = line => line });
        log.Info("one");
        log.Error("Error: x");
        log.Error("Error: x");
        Assert.Equal("one" + Environment.NewLine, output.ToString());
        Assert.Equal(2, errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }
}
