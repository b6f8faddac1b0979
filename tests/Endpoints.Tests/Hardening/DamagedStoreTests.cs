using Microsoft.Data.Sqlite;

namespace Electoral.EndpointServer.Tests;

/// <summary>A reports.db that is not a healthy store of ours stops the start, untouched; --repair sets it aside.</summary>
public sealed class DamagedStoreTests
{
    public static TheoryData<string> Damage => new()
    {
        "random bytes", "truncated", "a zeroed page", "a directory", "a text file", "a reports table of another shape", "a view named reports",
    };

    private static async Task MakeAsync(string damage, string path)
    {
        switch (damage)
        {
            case "random bytes":
                await File.WriteAllBytesAsync(path, System.Security.Cryptography.RandomNumberGenerator.GetBytes(64 * 1024));
                break;
            case "truncated":
                await using (var store = new SqliteReportStore(path))
                    await Task.WhenAll(Enumerable.Range(0, 3000).Select(i =>
                        store.AddAsync(new EventReport("PresSelected", "Democrat Wins", "2025-03-05", $"row-{i}-" + new string('x', 40)), DateTimeOffset.UtcNow)));
                SqliteConnection.ClearAllPools();
                await using (var file = new FileStream(path, FileMode.Open)) file.SetLength(file.Length / 2);
                break;
            case "a zeroed page":
                await using (var store = new SqliteReportStore(path))
                    await Task.WhenAll(Enumerable.Range(0, 3000).Select(i =>
                        store.AddAsync(new EventReport("PresSelected", "Democrat Wins", "2025-03-05", $"row-{i}-" + new string('x', 40)), DateTimeOffset.UtcNow)));
                SqliteConnection.ClearAllPools();
                await using (var file = new FileStream(path, FileMode.Open))
                {
                    // The third page of the file: the table's rows or its index, never the header.
                    file.Position = 2 * 4096;
                    file.Write(new byte[4096]);
                }
                break;
            case "a view named reports":
                await using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    command.CommandText = """
                        CREATE TABLE notes (id INTEGER PRIMARY KEY, received_utc TEXT, event TEXT, action TEXT, date TEXT, app_id TEXT);
                        CREATE VIEW reports AS SELECT * FROM notes;
                        """;
                    command.ExecuteNonQuery();
                }
                break;
            case "a directory":
                Directory.CreateDirectory(path);
                await File.WriteAllTextAsync(Path.Combine(path, "kept.txt"), "someone's files");
                break;
            case "a text file":
                await File.WriteAllTextAsync(path, "these are my notes, not a database\n");
                break;
            case "a reports table of another shape":
                await using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    command.CommandText = "CREATE TABLE reports (id INTEGER PRIMARY KEY, title TEXT, pages INTEGER); INSERT INTO reports (title, pages) VALUES ('annual', 12);";
                    command.ExecuteNonQuery();
                }
                break;
        }
    }

    private static string Fingerprint(string path) => Directory.Exists(path)
        ? "directory:" + string.Join(",", Directory.GetFiles(path).Select(f => Path.GetFileName(f) + "=" + File.ReadAllText(f)))
        : Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(path)));

    [Theory]
    [MemberData(nameof(Damage))]
    public async Task A_damaged_or_foreign_store_stops_the_start_with_one_line_and_is_left_as_it_was(string damage)
    {
        var directory = RunningServer.NewDataDirectory();
        Directory.CreateDirectory(directory);
        var path = Path.Combine(directory, SqliteReportStore.FileName);
        await MakeAsync(damage, path);
        var before = Fingerprint(path);
        var walBefore = File.Exists(path + "-wal");
        var errors = new StringWriter();

        var exit = await EndpointProgram.RunAsync(["--port", "0", "--data-dir", directory], TextWriter.Null, errors);

        Assert.Equal(1, exit);
        var line = Assert.Single(errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"electoral-endpoints: the report store {path} ", line);
        Assert.Contains("--repair", line);
        Assert.Equal(before, Fingerprint(path));
        Assert.False(walBefore, "setup left a journal");
        Assert.False(File.Exists(path + "-wal"), "a journal was made beside the damaged file");
        Directory.Delete(directory, recursive: true);
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public async Task List_on_a_damaged_or_foreign_store_gives_the_same_one_line_and_no_table(string damage)
    {
        var directory = RunningServer.NewDataDirectory();
        Directory.CreateDirectory(directory);
        var path = Path.Combine(directory, SqliteReportStore.FileName);
        await MakeAsync(damage, path);
        var before = Fingerprint(path);
        var output = new StringWriter();
        var errors = new StringWriter();

        var exit = await EndpointProgram.RunAsync(["--list", "--data-dir", directory], output, errors);

        Assert.Equal((1, ""), (exit, output.ToString()));
        var line = Assert.Single(errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"electoral-endpoints: the report store {path} ", line);
        Assert.Contains("--repair", line);
        Assert.Equal(before, Fingerprint(path));
        Assert.Equal([SqliteReportStore.FileName], Directory.GetFileSystemEntries(directory).Select(Path.GetFileName));
        Directory.Delete(directory, recursive: true);
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public async Task Repair_sets_the_damaged_store_aside_under_a_dated_name_and_starts_a_new_one(string damage)
    {
        var options = (await RunningServer.OptionsFor(StoreKind.Sqlite)) with { Repair = true };
        Directory.CreateDirectory(options.DataDirectory);
        var path = Path.Combine(options.DataDirectory, SqliteReportStore.FileName);
        await MakeAsync(damage, path);
        var before = Fingerprint(path);

        await using var server = await RunningServer.StartAsync(configure: _ => options);

        var aside = server.Host.SetAsideTo;
        Assert.NotNull(aside);
        Assert.Matches(@"reports\.db\.damaged-\d{8}-\d{6}$", aside);
        Assert.Equal(before, Fingerprint(aside));
        using var response = await EndpointServerTests.PostAsync(server, "/AddEvent", "application/json", System.Text.Encoding.UTF8.GetBytes(EndpointServerTests.Report));
        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        Assert.Single(server.Stored);
    }

    [Fact]
    public async Task Repair_leaves_a_healthy_store_alone()
    {
        await using var server = await RunningServer.StartAsync();
        using (await EndpointServerTests.PostAsync(server, "/AddEvent", "application/json", System.Text.Encoding.UTF8.GetBytes(EndpointServerTests.Report))) { }
        await server.Host.DisposeAsync();

        var repaired = await EndpointHost.StartAsync(server.Options with { Repair = true });
        await using (repaired)
        {
            Assert.Null(repaired.SetAsideTo);
            Assert.Single(repaired.Store.ReadAll());
        }
        await server.RestartAsync();
    }
}
