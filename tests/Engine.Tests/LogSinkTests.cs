using Electoral.TestSupport;
using Microsoft.Extensions.Time.Testing;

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

        var current = LogFile.Read(path);
        var old = LogFile.Read(path + ".1");
        Assert.InRange(new FileInfo(path).Length, 1, 1000);
        Assert.InRange(new FileInfo(path + ".1").Length, 900, 1000);
        Assert.Equal("line 249 é", current[^1].Text);
        // The old file ends just where the current one begins: nothing lost in between, no line cut.
        int firstCurrent = int.Parse(current[0].Text.Split(' ')[^2], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal($"line {firstCurrent - 1:000} é", old[^1].Text);
        Assert.All(old.Concat(current), e => Assert.Matches(@"^line \d{3} é$", e.Text));
        Assert.All(old.Concat(current), e => Assert.Equal(int.Parse(e.Text[5..8], System.Globalization.CultureInfo.InvariantCulture) % 10 == 0, e.IsError));
        Assert.Equal(2, Directory.GetFiles(dir).Length);
    }

    [Fact]
    public void A_log_file_already_full_at_the_start_rotates_before_the_first_new_line()
    {
        var path = Path.Combine(dir, "electoral-map.log");
        File.WriteAllText(path, new string('x', 2000) + "\n");
        using (var sink = new FileSink(path, maxBytes: 1000)) sink.Write(LogLevel.Normal, "fresh");
        Assert.Equal("fresh", Assert.Single(LogFile.Read(path)).Text);
        Assert.Equal(2001, new FileInfo(path + ".1").Length);
    }

    [Fact]
    public void Each_line_in_the_file_starts_with_its_UTC_time_and_level_and_keeps_its_text()
    {
        var path = Path.Combine(dir, "electoral-map.log");
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 25, 11, 31, 5, 123, TimeSpan.FromHours(1)));
        using (var sink = new FileSink(path, time: clock))
        {
            sink.Write(LogLevel.Normal, "Selected Red Texas. Total Points: 40");
            clock.Advance(TimeSpan.FromMilliseconds(1877));
            sink.Write(LogLevel.Error, "Error: Cannot connect (127.0.0.1:9)");
        }
        Assert.Equal(new[]
        {
            "2026-12-25T10:31:05.123Z INFO Selected Red Texas. Total Points: 40",
            "2026-12-25T10:31:07.000Z ERROR Error: Cannot connect (127.0.0.1:9)",
        }, File.ReadAllLines(path));
    }

    [Fact]
    public void Identical_lines_within_a_second_are_one_line_and_a_count_written_when_another_line_comes_the_second_ends_or_the_log_closes()
    {
        var path = Path.Combine(dir, "electoral-map.log");
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 25, 10, 0, 0, TimeSpan.Zero));
        using (var sink = new FileSink(path, time: clock))
        {
            for (int i = 0; i < 13; i++) { sink.Write(LogLevel.Error, "Error: refused"); clock.Advance(TimeSpan.FromMilliseconds(10)); }
            sink.Write(LogLevel.Normal, "Error: refused");   // another level: another line
            sink.Write(LogLevel.Normal, "Error: refused");
            clock.Advance(TimeSpan.FromSeconds(1));          // the second ends with nothing else coming
            sink.Write(LogLevel.Normal, "Error: refused");   // a new second: written again
            sink.Write(LogLevel.Normal, "Error: refused");
            sink.Write(LogLevel.Normal, "Error: refused");
        }
        Assert.Equal(new[]
        {
            "2026-12-25T10:00:00.000Z ERROR Error: refused",
            "2026-12-25T10:00:00.120Z ERROR (last line repeated 12 more times)",
            "2026-12-25T10:00:00.130Z INFO Error: refused",
            "2026-12-25T10:00:00.130Z INFO (last line repeated 1 more time)",
            "2026-12-25T10:00:01.130Z INFO Error: refused",
            "2026-12-25T10:00:01.130Z INFO (last line repeated 2 more times)",
        }, File.ReadAllLines(path));
    }

    [Fact]
    public void Read_back_and_unfolded_the_file_holds_every_line_written_in_its_order()
    {
        var path = Path.Combine(dir, "electoral-map.log");
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 25, 10, 0, 0, TimeSpan.Zero));
        var random = new Random(23);
        var written = new List<(bool, string)>();
        using (var sink = new FileSink(path, time: clock))
        {
            for (int i = 0; i < 5000; i++)
            {
                var line = (random.Next(3) == 0, "line " + random.Next(3));
                sink.Write(line.Item1 ? LogLevel.Error : LogLevel.Normal, line.Item2);
                written.Add(line);
                clock.Advance(TimeSpan.FromMilliseconds(random.Next(0, 400)));
            }
        }
        var lines = File.ReadAllLines(path);
        Assert.True(lines.Length < written.Count, "nothing was folded");
        Assert.Equal(written, LogFile.Parse(lines).Select(e => (e.IsError, e.Text)));
    }

    [SmallDiskFact]
    public void On_a_full_disk_the_log_stops_with_one_note_and_every_later_line_is_dropped_without_a_fault()
    {
        using var disk = SmallDisk.Mount(64);
        var path = Path.Combine(disk.Path, "electoral-map.log");
        var terminal = new StringWriter();
        var sink = new FileSink(path, terminal: terminal);
        sink.Write(LogLevel.Normal, "before the disk is full");
        disk.FillUp();
        for (int i = 0; i < 2000; i++) sink.Write(i % 2 == 0 ? LogLevel.Normal : LogLevel.Error, $"line {i} " + new string('x', 200));
        sink.Dispose();
        sink.Write(LogLevel.Normal, "after the close");

        Assert.False(sink.Writing);
        var note = Assert.Single(terminal.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(path, note);
        Assert.Contains("No space left on device", note);
        // What reached the file is whole lines.
        var kept = LogFile.Read(path);
        Assert.Equal("before the disk is full", kept[0].Text);
        Assert.All(kept.Skip(1), e => Assert.Matches(@"^line \d+ x{200}$", e.Text));
    }

    [Theory]
    [InlineData("fifo", "it is a FIFO, not a regular file")]
    [InlineData("directory", "it is a directory, not a regular file")]
    [InlineData("dangling", "it is a link to a file that does not exist")]
    [InlineData("looping", "Too many levels of symbolic links")]
    public async Task A_log_path_that_is_no_regular_file_is_left_alone_with_one_note_and_no_wait(string kind, string told)
    {
        var path = Path.Combine(dir, "electoral-map.log");
        switch (kind)
        {
            case "fifo": Assert.Equal(0, Mkfifo(path, 0b110_100_100)); break;
            case "directory": Directory.CreateDirectory(path); break;
            case "dangling": File.CreateSymbolicLink(path, Path.Combine(dir, "nowhere")); break;
            case "looping": File.CreateSymbolicLink(path, path); break;
        }
        var terminal = new StringWriter();
        var opening = Task.Run(() =>
        {
            using var sink = new FileSink(path, terminal: terminal);
            sink.Write(LogLevel.Error, "a line");
            return sink.Writing;
        });
        Assert.True(await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(10))) == opening, "opening the log waited");
        Assert.False(await opening);
        Assert.Contains(told, Assert.Single(terminal.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.False(File.Exists(Path.Combine(dir, "nowhere")));
        Assert.Single(Directory.GetFileSystemEntries(dir));
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int Mkfifo(string path, int mode);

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
