namespace Electoral.EndpointServer.Tests;

public sealed class CommandLineTests
{
    public static TheoryData<StoreKind> Each => Stores.Each;

    private static readonly (EventReport Report, DateTimeOffset Received)[] Three =
    [
        (new EventReport("PresSelected", "Democrat Wins", "2025-03-05", "Tallorin"), new DateTimeOffset(2025, 3, 5, 17, 4, 5, TimeSpan.Zero)),
        (new EventReport("PresSelected", "Republican Wins", "2025-03-06", "Tallorin"), new DateTimeOffset(2025, 3, 6, 9, 0, 0, TimeSpan.Zero)),
        (new EventReport("PresSelected", "Democrat Wins", "2025-03-07", "Tallorin"), new DateTimeOffset(2025, 3, 7, 12, 30, 0, TimeSpan.Zero)),
    ];

    private const string Heading = "id\treceived (UTC)\tevent\taction\tdate\tapp id";
    private const string First = "1\t2025-03-05 17:04:05\tPresSelected\tDemocrat Wins\t2025-03-05\tTallorin";
    private const string Second = "2\t2025-03-06 09:00:00\tPresSelected\tRepublican Wins\t2025-03-06\tTallorin";
    private const string Third = "3\t2025-03-07 12:30:00\tPresSelected\tDemocrat Wins\t2025-03-07\tTallorin";

    public static TheoryData<StoreKind, string[], string[]> Listings
    {
        get
        {
            var data = new TheoryData<StoreKind, string[], string[]>();
            foreach (var store in Stores.Available)
            {
                data.Add(store, [], [Heading, First, Second, Third, "3 reports"]);
                data.Add(store, ["--since", "2025-03-06"], [Heading, Second, Third, "2 reports"]);
                data.Add(store, ["--since", "2025-03-06T09:00:01"], [Heading, Third, "1 report"]);
                data.Add(store, ["--limit", "2"], [Heading, First, Second, "2 reports"]);
                data.Add(store, ["--since", "2025-03-05T18:00", "--limit", "1"], [Heading, Second, "1 report"]);
                data.Add(store, ["--since", "2030-01-01"], [Heading, "0 reports"]);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Listings))]
    public async Task List_prints_the_stored_reports_oldest_first_from_a_time_and_up_to_a_number(StoreKind store, string[] filter, string[] expected)
    {
        var options = await RunningServer.OptionsFor(store);
        var (opened, _) = await EndpointHost.OpenStoreAsync(options);
        await using (opened)
            foreach (var (report, received) in Three) await opened.AddAsync(report, received);
        var output = new StringWriter();

        var exit = await EndpointProgram.RunAsync([.. StoreArgs(options), "--list", .. filter], output, TextWriter.Null);

        Assert.Equal(0, exit);
        Assert.Equal(expected, output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        if (Directory.Exists(options.DataDirectory)) Directory.Delete(options.DataDirectory, recursive: true);
    }

    [Theory]
    [MemberData(nameof(Each))]
    public async Task List_on_a_store_without_reports_says_there_are_none(StoreKind store)
    {
        var options = await RunningServer.OptionsFor(store);
        var output = new StringWriter();

        var exit = await EndpointProgram.RunAsync([.. StoreArgs(options), "--list"], output, TextWriter.Null);

        Assert.Equal(0, exit);
        Assert.EndsWith("0 reports" + Environment.NewLine, output.ToString());
        Assert.False(File.Exists(Path.Combine(options.DataDirectory, SqliteReportStore.FileName)), "listing made a database");
    }

    private static string[] StoreArgs(ServerOptions options) =>
        options.Store.IsPostgres
            ? ["--data-dir", options.DataDirectory, "--store", options.Store.PostgresConnectionString!]
            : ["--data-dir", options.DataDirectory];

    [Theory]
    [InlineData("--port", "70000")]
    [InlineData("--port", "-1")]
    [InlineData("--ad-minutes", "0")]
    [InlineData("--ad-minutes", "three")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir=")]
    [InlineData("--list=yes")]
    [InlineData("--verbose")]
    [InlineData("--store", "mysql://db/reports")]
    [InlineData("--store", "postgres://user:pw@host")]
    [InlineData("--quota", "5X")]
    [InlineData("--max-connections", "0")]
    [InlineData("--list", "--since", "yesterday")]
    [InlineData("--limit", "5")]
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
        var options = ServerOptions.Parse(["--port", "6000", "--ad-minutes", "5", "--data-dir", "some/dir", "--quota", "500M", "--max-connections", "900",
            "--rate-per-client", "3", "--rate-global", "0", "--idle-seconds", "2"], _ => null);

        Assert.Equal((6000, 5, Path.GetFullPath("some/dir")), (options.Port, options.AdMinutes, options.DataDirectory));
        Assert.Equal((500L << 20, 900, 3, 0, TimeSpan.FromSeconds(2)), (options.QuotaBytes, options.MaxConnections, options.RatePerClient, options.RateGlobal, options.IdleTimeout));
        var defaults = ServerOptions.Parse([], _ => null);
        Assert.Equal((ServerOptions.DefaultPort, ServerOptions.DefaultAdMinutes, ServerOptions.DefaultQuotaBytes, false),
            (defaults.Port, defaults.AdMinutes, defaults.QuotaBytes, defaults.Store.IsPostgres));
    }

    [Fact]
    public void Options_are_read_in_the_name_equals_value_form_too()
    {
        var options = ServerOptions.Parse(["--port=6000", "--data-dir=some/dir=x", "--store=postgres://reporter:pw@127.0.0.1:6543/electoral", "--list", "--limit=4"], _ => null);

        Assert.Equal((6000, Path.GetFullPath("some/dir=x"), 4L), (options.Port, options.DataDirectory, options.Limit));
        Assert.Equal("postgres://reporter@127.0.0.1:6543/electoral (password hidden)", options.Store.Display);
    }

    /// <summary>Bad arguments that carry a password, each with the one line it gets: the password is never in it.</summary>
    public static TheoryData<string[], string> SecretBearingMistakes => new()
    {
        { ["--stroe=postgres://electoral:SECRET@127.0.0.1/electoral"], "unknown option \"--stroe\"" },
        { ["--store=postgres://electoral:SECRET@127.0.0.1"], "--store: the PostgreSQL address names no database" },
        { ["--list=postgres://electoral:SECRET@127.0.0.1/electoral"], "--list takes no value" },
        { ["postgres://electoral:SECRET@127.0.0.1/electoral"], "unexpected argument (not shown, as it may hold a password)" },
        { ["--store", "Host=h;Database=d;Password=SECRET;Bogus=1"], "--store: the connection string cannot be read (check its keywords)" },
        { ["--port", "0", "Password=SECRET"], "unexpected argument (not shown, as it may hold a password)" },
    };

    [Theory]
    [MemberData(nameof(SecretBearingMistakes))]
    public async Task A_bad_argument_holding_a_password_is_refused_without_showing_it(string[] args, string expected)
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        var exit = await EndpointProgram.RunAsync(args, output, errors);

        Assert.Equal(2, exit);
        Assert.Equal("electoral-endpoints: " + expected, errors.ToString().Split(Environment.NewLine)[0]);
        Assert.DoesNotContain("SECRET", output.ToString() + errors);
    }

    public static TheoryData<string> PostgresSettings => new()
    {
        "postgres://reporter:s3cr%40t-pw@127.0.0.1:6543/electoral",
        "postgresql://reporter:s3cr%40t-pw@127.0.0.1:6543/electoral?sslmode=disable",
        "Host=127.0.0.1;Port=6543;Database=electoral;Username=reporter;Password=s3cr@t-pw",
    };

    [Theory]
    [MemberData(nameof(PostgresSettings))]
    public void A_PostgreSQL_store_is_read_from_the_command_line_or_the_environment_and_shown_without_its_password(string setting)
    {
        var fromArgs = ServerOptions.Parse(["--store", setting], _ => null);
        var fromEnvironment = ServerOptions.Parse([], name => name == "ELECTORAL_STORE" ? setting : null);

        foreach (var options in new[] { fromArgs, fromEnvironment })
        {
            Assert.True(options.Store.IsPostgres);
            Assert.Equal("postgres://reporter@127.0.0.1:6543/electoral (password hidden)", options.Store.Display);
            Assert.Contains("Password=s3cr@t-pw", options.Store.PostgresConnectionString);
            Assert.DoesNotContain("s3cr", options.ToString());
        }
    }

    [Theory]
    [InlineData("--list")]
    [InlineData("--port", "0")]
    public async Task An_unreachable_PostgreSQL_store_stops_the_start_with_one_line_and_no_password(params string[] args)
    {
        // A port nothing listens on: take one and let it go.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var output = new StringWriter();
        var errors = new StringWriter();

        var directory = RunningServer.NewDataDirectory();
        var exit = await EndpointProgram.RunAsync(
            [.. args, "--data-dir", directory, "--store", $"postgres://reporter:hunter2-secret@127.0.0.1:{port}/electoral"], output, errors);
        if (Directory.Exists(directory)) Directory.Delete(directory, recursive: true);

        Assert.Equal(1, exit);
        var line = Assert.Single(errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"electoral-endpoints: cannot reach the PostgreSQL store postgres://reporter@127.0.0.1:{port}/electoral (password hidden): ", line);
        Assert.DoesNotContain("hunter2", output.ToString() + errors);
    }
}
