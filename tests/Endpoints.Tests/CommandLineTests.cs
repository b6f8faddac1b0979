namespace Electoral.EndpointServer.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public async Task List_prints_the_stored_reports_oldest_first()
    {
        var directory = RunningServer.NewDataDirectory();
        Directory.CreateDirectory(directory);
        await using (var store = new ReportStore(Path.Combine(directory, ReportStore.FileName)))
        {
            await store.AddAsync(new EventReport("PresSelected", "Democrat Wins", "2025-03-05", "Tallorin"), new DateTimeOffset(2025, 3, 5, 17, 4, 5, TimeSpan.Zero));
            await store.AddAsync(new EventReport("PresSelected", "Republican Wins", "2025-03-06", "Tallorin"), new DateTimeOffset(2025, 3, 6, 9, 0, 0, TimeSpan.Zero));
        }
        var output = new StringWriter();

        var exit = await EndpointProgram.RunAsync(["--list", "--data-dir", directory], output, TextWriter.Null);

        Assert.Equal(0, exit);
        Assert.Equal(
            [
                "id\treceived (UTC)\tevent\taction\tdate\tapp id",
                "1\t2025-03-05 17:04:05\tPresSelected\tDemocrat Wins\t2025-03-05\tTallorin",
                "2\t2025-03-06 09:00:00\tPresSelected\tRepublican Wins\t2025-03-06\tTallorin",
                "2 reports",
            ],
            output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Directory.Delete(directory, recursive: true);
    }

    [Fact]
    public async Task List_on_a_data_directory_without_reports_says_there_are_none()
    {
        var output = new StringWriter();

        var exit = await EndpointProgram.RunAsync(["--list", "--data-dir", RunningServer.NewDataDirectory()], output, TextWriter.Null);

        Assert.Equal(0, exit);
        Assert.EndsWith("0 reports" + Environment.NewLine, output.ToString());
    }

    [Theory]
    [InlineData("--port", "70000")]
    [InlineData("--port", "-1")]
    [InlineData("--ad-minutes", "0")]
    [InlineData("--ad-minutes", "three")]
    [InlineData("--data-dir")]
    [InlineData("--verbose")]
    public async Task A_bad_command_line_is_refused_with_the_usage(params string[] args)
    {
        var errors = new StringWriter();

        var exit = await EndpointProgram.RunAsync(args, TextWriter.Null, errors);

        Assert.Equal(2, exit);
        Assert.Contains("Usage:", errors.ToString());
    }

    [Fact]
    public void Options_are_read_from_the_command_line()
    {
        var options = ServerOptions.Parse(["--port", "6000", "--ad-minutes", "5", "--data-dir", "some/dir"]);

        Assert.Equal((6000, 5, Path.GetFullPath("some/dir")), (options.Port, options.AdMinutes, options.DataDirectory));
        Assert.Equal((ServerOptions.DefaultPort, ServerOptions.DefaultAdMinutes), (ServerOptions.Parse([]).Port, ServerOptions.Parse([]).AdMinutes));
    }
}
