namespace Electoral.EndpointServer.Tests;

/// <summary>The settings' layers (program's file, data directory's file, variables, command line) and their checks.</summary>
public sealed class SettingsTests : IDisposable
{
    private readonly string root = RunningServer.NewDataDirectory();

    public SettingsTests()
    {
        Directory.CreateDirectory(ProgramDirectory);
        Directory.CreateDirectory(DataDirectory);
    }

    private string ProgramDirectory => Path.Combine(root, "program");

    private string DataDirectory => Path.Combine(root, "data");

    private string ProgramFile => Path.Combine(ProgramDirectory, ServerSettings.FileName);

    private string DataFile => Path.Combine(DataDirectory, ServerSettings.FileName);

    public void Dispose() => Directory.Delete(root, recursive: true);

    private ServerOptions Parse(string[] args, Dictionary<string, string>? environment = null) =>
        ServerOptions.Parse([.. args, "--data-dir", DataDirectory], name => environment?.GetValueOrDefault(name), ProgramDirectory);

    /// <summary>Which layers are written, and the port and ad minutes that win: each layer over the ones below it.</summary>
    public static TheoryData<bool, bool, bool, bool, int, int> Layers => new()
    {
        { false, false, false, false, ServerOptions.DefaultPort, ServerOptions.DefaultAdMinutes },
        { true, false, false, false, 6001, 11 },
        { true, true, false, false, 6002, 12 },
        { true, true, true, false, 6003, 12 },
        { true, true, true, true, 6004, 12 },
        { false, true, false, true, 6004, 12 },
        { true, false, true, false, 6003, 11 },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void Each_layer_wins_over_the_ones_below_it_setting_by_setting(bool programFile, bool dataFile, bool variable, bool option, int port, int adMinutes)
    {
        if (programFile) File.WriteAllText(ProgramFile, """{"Electoral": {"Port": 6001, "AdMinutes": 11, "RateGlobal": 7}}""");
        if (dataFile) File.WriteAllText(DataFile, """{"Electoral": {"Port": "6002", "AdMinutes": 12}}""");
        var environment = variable ? new Dictionary<string, string> { ["ELECTORAL_PORT"] = "6003" } : null;

        var options = Parse(option ? ["--port=6004"] : [], environment);

        Assert.Equal((port, adMinutes), (options.Port, options.AdMinutes));
        Assert.Equal(programFile ? 7 : 20_000, options.RateGlobal);
    }

    [Fact]
    public void Every_setting_is_read_from_its_variable_and_the_map_s_own_variables_are_left_alone()
    {
        var environment = new Dictionary<string, string>
        {
            ["ELECTORAL_MAX_CONNECTIONS"] = "900", ["ELECTORAL_IDLE_SECONDS"] = "2", ["ELECTORAL_RATE_PER_CLIENT"] = "3",
            ["ELECTORAL_QUOTA"] = "500M", ["ELECTORAL_BEHIND_PROXY"] = "1", ["ELECTORAL_LOG_INTERVAL"] = "30", ["ELECTORAL_METRICS"] = "9100",
            ["ELECTORAL_STORE"] = "postgres://reporter:pw@127.0.0.1:6543/electoral",
            ["ELECTORAL_ENDPOINTS"] = "not a setting of the server", ["ELECTORAL_PINNED_CERT"] = "/nowhere", ["ELECTORAL_ADS_OFFLINE"] = "1",
        };

        var options = Parse([], environment);

        Assert.Equal((900, TimeSpan.FromSeconds(2), 3, 500L << 20, true, TimeSpan.FromSeconds(30)),
            (options.MaxConnections, options.IdleTimeout, options.RatePerClient, options.QuotaBytes, options.BehindProxy, options.LogInterval));
        Assert.Equal((true, (int?)9100), (options.Metrics, options.MetricsPort));
        Assert.Equal("postgres://reporter@127.0.0.1:6543/electoral (password hidden)", options.Store.Display);
    }

    [Fact]
    public void The_data_directory_is_found_from_the_program_s_file_and_its_own_file_is_then_read()
    {
        // A relative path in a settings file is taken from that file's directory.
        File.WriteAllText(ProgramFile, """{"Electoral": {"DataDir": "../data", "Metrics": "off"}}""");
        File.WriteAllText(DataFile, """{"Electoral": {"Port": 6010, "BehindProxy": true}}""");

        var options = ServerOptions.Parse([], _ => null, ProgramDirectory);

        Assert.Equal((DataDirectory, 6010, true, false), (options.DataDirectory, options.Port, options.BehindProxy, options.Metrics));
    }

    /// <summary>A bad setting, where it was written, and its one line ({0} stands for the file).</summary>
    public static TheoryData<string, string, string> Mistakes => new()
    {
        { "data", """{"Electoral": {"Port": 70000}}""", "Electoral:Port in {0} takes a whole number from 0 to 65535, not \"70000\"" },
        { "program", """{"Electoral": {"Quota": "lots"}}""", "Electoral:Quota in {0} takes a size in bytes, optionally with K, M, G or T (e.g. 500M), not \"lots\"" },
        { "data", """{"Electoral": {"Port": "postgres://u:SECRET@h/db"}}""", "Electoral:Port in {0} takes a whole number from 0 to 65535 (the value is not shown, as it may hold a password)" },
        { "data", """{"Electoral": {"Store": "postgres://u:SECRET@h"}}""", "Electoral:Store in {0}: the PostgreSQL address names no database" },
        { "data", """{"Electoral": {"Prot": 6000}}""", "Electoral:Prot in {0} is no setting (they are Port, DataDir, Store, AdMinutes, MaxConnections, IdleSeconds, RatePerClient, RateGlobal, Quota, BehindProxy, LogInterval, Metrics)" },
        { "data", """{"Electoral": {"Port": {"Value": 6000}}}""", "Electoral:Port in {0} takes a single value, not an object or a list" },
        { "program", """{"Electoral": {"RateGlobal": [1, 2]}}""", "Electoral:RateGlobal in {0} takes a single value, not an object or a list" },
        { "data", """{"Electoral": {"DataDir": "/elsewhere"}}""", "Electoral:DataDir cannot be set in {0}, the data directory's own settings file" },
        { "data", """{"Electoral": {"BehindProxy": "perhaps"}}""", "Electoral:BehindProxy in {0} takes true or false, not \"perhaps\"" },
        { "program", """{"Electoral": {"Metrics": "sometimes"}}""", "Electoral:Metrics in {0} takes on, off or a port number from 0 to 65535, not \"sometimes\"" },
        { "env:ELECTORAL_AD_MINUTES", "0", "ELECTORAL_AD_MINUTES takes a whole number from 1 to 1440, not \"0\"" },
        { "env:ELECTORAL_STORE", "postgres://u:SECRET@h", "ELECTORAL_STORE: the PostgreSQL address names no database" },
        { "env:ELECTORAL_MAX_CONNECTIONS", "0", "ELECTORAL_MAX_CONNECTIONS takes a whole number from 1 to 1000000, not \"0\"" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_bad_setting_is_refused_with_one_line_naming_it_as_written(string where, string text, string expected)
    {
        Dictionary<string, string>? environment = null;
        var file = where == "program" ? ProgramFile : DataFile;
        if (where.StartsWith("env:", StringComparison.Ordinal))
            environment = new() { [where[4..]] = text };
        else
            File.WriteAllText(file, text);

        var e = Assert.Throws<SettingException>(() => Parse([], environment));

        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, expected, file), e.Message);
        Assert.DoesNotContain("SECRET", e.Message);
    }

    [Fact]
    public void The_command_line_wins_over_a_bad_value_below_it_and_a_bad_command_line_value_keeps_its_own_line()
    {
        File.WriteAllText(DataFile, """{"Electoral": {"Port": "many"}}""");

        Assert.Equal(6000, Parse(["--port", "6000"]).Port);
        var e = Assert.Throws<ArgumentException>(() => Parse(["--port", "70000"]));
        Assert.IsNotType<SettingException>(e);
        Assert.Equal("--port takes a whole number from 0 to 65535, not \"70000\"", e.Message);
    }

    public static TheoryData<string, string> UnreadableFiles => new()
    {
        { "{ \"Electoral\": ", "the settings file {0} is not valid JSON: " },
        { "directory", "the settings file {0} is a directory, not a file" },
        { "large", "the settings file {0} is larger than 64 KiB" },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public async Task A_settings_file_that_cannot_be_read_stops_the_start_with_one_line_and_exit_code_2(string content, string expected)
    {
        if (content == "directory") Directory.CreateDirectory(DataFile);
        else if (content == "large") File.WriteAllText(DataFile, "{\"Electoral\": {}}" + new string(' ', 70_000));
        else File.WriteAllText(DataFile, content);
        var errors = new StringWriter();

        var exit = await EndpointProgram.RunAsync(["--data-dir", DataDirectory, "--port", "0"], TextWriter.Null, errors);

        Assert.Equal(2, exit);
        var line = Assert.Single(errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("electoral-endpoints: " + string.Format(System.Globalization.CultureInfo.InvariantCulture, expected, DataFile), line);
        Assert.False(File.Exists(Path.Combine(DataDirectory, SqliteReportStore.FileName)), "a refused start made a store");
    }
}
