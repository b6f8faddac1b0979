using System.Net.Sockets;
using System.Runtime.CompilerServices;
using Npgsql;
using NpgsqlTypes;

namespace Electoral.EndpointServer;

/// <summary>
/// The reports table in a PostgreSQL database, which several servers may share. Batches go in as one INSERT of
/// arrays (one statement, so one transaction and one commit per batch); a few writers commit side by side, since
/// the database, unlike SQLite, takes concurrent commits. Connections come from Npgsql's pool, which replaces a
/// broken connection by itself: while the database is away a report is answered 503, afterwards it is stored again.
/// </summary>
public sealed class PostgresReportStore : BatchedReportStore
{
    private const int Writers = 4;
    private const string DiskFull = "53100";

    private static readonly (string Name, string Type)[] Columns =
        [("id", "bigint"), ("received_utc", "timestamp with time zone"), ("event", "text"), ("action", "text"), ("date", "text"), ("app_id", "text")];

    private readonly NpgsqlDataSource source;

    private PostgresReportStore(NpgsqlDataSource source, string description)
    {
        this.source = source;
        Description = description;
    }

    public override string Description { get; }

    /// <summary>
    /// Connects, makes the table when it is missing and checks its shape when it is there. Throws
    /// <see cref="StoreUnavailableException"/> when the database cannot be reached and <see cref="StoreDamagedException"/>
    /// when its reports table is not ours.
    /// </summary>
    public static async Task<PostgresReportStore> OpenAsync(StoreLocation location)
    {
        var source = NpgsqlDataSource.Create(location.PostgresConnectionString!);
        try
        {
            await using (var connection = await Connect(source, location).ConfigureAwait(false))
            {
                await using var transaction = await connection.BeginTransactionAsync().ConfigureAwait(false);
                // Servers starting side by side take turns, so only one of them makes the table.
                await Run(connection, "SELECT pg_advisory_xact_lock(5443270);").ConfigureAwait(false);
                if (!await HasReportsTableAsync(connection, location).ConfigureAwait(false))
                    await Run(connection, """
                        CREATE TABLE reports (
                            id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                            received_utc timestamp with time zone NOT NULL,
                            event text NOT NULL,
                            action text NOT NULL,
                            date text NOT NULL,
                            app_id text NOT NULL
                        );
                        CREATE INDEX reports_received ON reports (received_utc);
                        """).ConfigureAwait(false);
                await transaction.CommitAsync().ConfigureAwait(false);
            }
            var store = new PostgresReportStore(source, location.Display);
            store.StartWriting(Writers);
            return store;
        }
        catch
        {
            await source.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>
    /// True when the database has our reports table, false when it has none; throws <see cref="StoreDamagedException"/>
    /// when something else goes by that name (a table of another shape, a view). Reads only.
    /// </summary>
    private static async Task<bool> HasReportsTableAsync(NpgsqlConnection connection, StoreLocation location)
    {
        StoreDamagedException Foreign(string what) =>
            new($"the database {location} has {what} that is not a table of win reports. Nothing was changed. Use another database, or rename it.");

        await using (var kind = new NpgsqlCommand("""
            SELECT table_type FROM information_schema.tables WHERE table_schema = current_schema() AND table_name = 'reports';
            """, connection))
        {
            var type = await kind.ExecuteScalarAsync().ConfigureAwait(false) as string;
            if (type is null) return false;
            if (type != "BASE TABLE") throw Foreign("a reports " + (type == "VIEW" ? "view" : "relation"));
        }
        var found = new List<(string, string)>();
        await using (var shape = new NpgsqlCommand("""
            SELECT column_name, data_type FROM information_schema.columns
            WHERE table_schema = current_schema() AND table_name = 'reports' ORDER BY ordinal_position;
            """, connection))
        await using (var rows = await shape.ExecuteReaderAsync().ConfigureAwait(false))
            while (await rows.ReadAsync().ConfigureAwait(false)) found.Add((rows.GetString(0), rows.GetString(1)));
        if (!found.SequenceEqual(Columns)) throw Foreign("a reports table");
        return true;
    }

    public override async Task CheckAsync(CancellationToken cancel = default)
    {
        await using var command = source.CreateCommand("SELECT 1 FROM reports LIMIT 1;");
        await command.ExecuteScalarAsync(cancel).ConfigureAwait(false);
    }

    public override async Task<long> MeasureBytesAsync(CancellationToken cancel = default)
    {
        await using var command = source.CreateCommand("SELECT coalesce(pg_total_relation_size(to_regclass('reports')), 0);");
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancel).ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture);
    }

    public override IAsyncEnumerable<StoredReport> ListAsync(DateTimeOffset? since = null, long? limit = null, CancellationToken cancel = default) =>
        List(source, since, limit, cancel);

    /// <summary>Reports in the database, oldest first, one row at a time; none when it has no reports table yet.</summary>
    public static async IAsyncEnumerable<StoredReport> List(StoreLocation location, DateTimeOffset? since, long? limit,
        [EnumeratorCancellation] CancellationToken cancel = default)
    {
        await using var source = NpgsqlDataSource.Create(location.PostgresConnectionString!);
        bool present;
        await using (var connection = await Connect(source, location).ConfigureAwait(false))
            present = await HasReportsTableAsync(connection, location).ConfigureAwait(false);
        if (!present) yield break;
        await foreach (var row in List(source, since, limit, cancel).ConfigureAwait(false)) yield return row;
    }

    private static async IAsyncEnumerable<StoredReport> List(NpgsqlDataSource source, DateTimeOffset? since, long? limit,
        [EnumeratorCancellation] CancellationToken cancel)
    {
        await using var connection = await source.OpenConnectionAsync(cancel).ConfigureAwait(false);
        await using (var exists = new NpgsqlCommand("SELECT to_regclass('reports') IS NOT NULL;", connection))
            if (!(bool)(await exists.ExecuteScalarAsync(cancel).ConfigureAwait(false))!) yield break;
        // LIMIT NULL is no limit; without a start time the condition is left out, so the plan is a plain walk by id.
        await using var command = new NpgsqlCommand(since is null
            ? "SELECT id, received_utc, event, action, date, app_id FROM reports ORDER BY id LIMIT $1;"
            : "SELECT id, received_utc, event, action, date, app_id FROM reports WHERE received_utc >= $2 ORDER BY id LIMIT $1;", connection);
        command.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Bigint, Value = limit is null ? DBNull.Value : limit.Value });
        if (since is not null) command.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.TimestampTz, Value = since.Value.UtcDateTime });
        await using var rows = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await rows.ReadAsync(cancel).ConfigureAwait(false))
            yield return new StoredReport(rows.GetInt64(0), rows.GetFieldValue<DateTimeOffset>(1),
                new EventReport(rows.GetString(2), rows.GetString(3), rows.GetString(4), rows.GetString(5)));
    }

    protected override async Task WriteBatchAsync(IReadOnlyList<PendingReport> batch)
    {
        var received = new DateTime[batch.Count];
        var events = new string[batch.Count];
        var actions = new string[batch.Count];
        var dates = new string[batch.Count];
        var appIds = new string[batch.Count];
        for (var i = 0; i < batch.Count; i++)
        {
            received[i] = batch[i].Received.UtcDateTime;
            (events[i], actions[i], dates[i], appIds[i]) = (batch[i].Report.Event, batch[i].Report.Action, batch[i].Report.Date, batch[i].Report.AppID);
        }
        await using var command = source.CreateCommand("""
            INSERT INTO reports (received_utc, event, action, date, app_id)
            SELECT * FROM unnest($1::timestamptz[], $2::text[], $3::text[], $4::text[], $5::text[]);
            """);
        command.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.TimestampTz, Value = received });
        foreach (var column in new[] { events, actions, dates, appIds })
            command.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text, Value = column });
        await command.ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    protected override Exception Classify(Exception e) => e switch
    {
        PostgresException { SqlState: DiskFull } => new StoreFullException("the disk under the PostgreSQL store is full", e),
        NpgsqlException or SocketException or IOException or TimeoutException or InvalidOperationException
            => new StoreUnavailableException("the PostgreSQL store " + Description + " cannot be reached: " + FirstLine(e), e),
        _ => e,
    };

    public override async ValueTask DisposeAsync()
    {
        await base.DisposeAsync().ConfigureAwait(false);
        await source.DisposeAsync().ConfigureAwait(false);
    }

    private static async Task<NpgsqlConnection> Connect(NpgsqlDataSource source, StoreLocation location)
    {
        try
        {
            return await source.OpenConnectionAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is NpgsqlException or SocketException or IOException or TimeoutException)
        {
            throw new StoreUnavailableException($"cannot reach the PostgreSQL store {location}: {FirstLine(e)}", e);
        }
    }

    private static async Task Run(NpgsqlConnection connection, string sql)
    {
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    private static string FirstLine(Exception e)
    {
        var message = e.InnerException is SocketException inner ? e.Message + " (" + inner.Message + ")" : e.Message;
        var end = message.IndexOfAny(['\r', '\n']);
        return end < 0 ? message : message[..end];
    }
}
