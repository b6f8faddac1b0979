using Npgsql;

namespace Electoral.EndpointServer.Tests;

/// <summary>A database whose "reports" is not our table stops the start and --list alike, and keeps what it holds.</summary>
public sealed class PostgresForeignTableTests
{
    public static TheoryData<string, string> Foreign
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (var command in new[] { "start", "list" })
            {
                data.Add(command, "CREATE TABLE reports (id integer PRIMARY KEY, title text, pages integer); INSERT INTO reports VALUES (1, 'annual', 12);");
                data.Add(command, """
                    CREATE TABLE notes (id bigint, received_utc timestamptz, event text, action text, date text, app_id text);
                    INSERT INTO notes VALUES (1, now(), 'e', 'a', 'd', 'i');
                    CREATE VIEW reports AS SELECT * FROM notes;
                    """);
            }
            return data;
        }
    }

    [PostgresTheory]
    [MemberData(nameof(Foreign))]
    public async Task A_foreign_reports_table_or_view_gets_one_line_and_exit_1_and_is_left_as_it_was(string command, string setup)
    {
        var cluster = await PostgresCluster.GetAsync();
        var url = await cluster.NewDatabaseAsync();
        await using (var connection = new NpgsqlConnection(cluster.AdminFor(url)))
        {
            await connection.OpenAsync();
            await using var make = new NpgsqlCommand(setup, connection);
            await make.ExecuteNonQueryAsync();
        }
        var directory = RunningServer.NewDataDirectory();
        var output = new StringWriter();
        var errors = new StringWriter();

        var exit = await EndpointProgram.RunAsync(
            [.. command == "list" ? new[] { "--list" } : ["--port", "0"], "--data-dir", directory, "--store", url], output, errors);
        if (Directory.Exists(directory)) Directory.Delete(directory, recursive: true);

        Assert.Equal(1, exit);
        Assert.DoesNotContain("listening", output.ToString());
        var line = Assert.Single(errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("electoral-endpoints: the database postgres://", line);
        Assert.Contains("that is not a table of win reports", line);
        Assert.DoesNotContain(cluster.Password, output.ToString() + errors);
        await using (var connection = new NpgsqlConnection(cluster.AdminFor(url)))
        {
            await connection.OpenAsync();
            await using var count = new NpgsqlCommand("SELECT count(*) FROM reports;", connection);
            Assert.Equal(1L, await count.ExecuteScalarAsync());
        }
    }
}
