using System.Globalization;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Electoral.EndpointServer;

/// <summary>A stored win report with the time the server received it (UTC).</summary>
public sealed record StoredReport(long Id, DateTimeOffset Received, EventReport Report);

/// <summary>
/// The reports table in the server's SQLite file. Writes go through one writer that commits whatever has queued up
/// in one transaction, so a flood of reports costs one disk sync per batch; <see cref="AddAsync"/> completes only
/// once the report's transaction is committed, so a report that was answered as stored is on disk.
/// </summary>
public sealed class ReportStore : IAsyncDisposable
{
    public const string FileName = "reports.db";
    private const int MaxBatch = 500;

    private readonly string connectionString;
    private readonly SqliteConnection writer;
    private readonly Channel<Pending> queue = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task writing;

    public ReportStore(string databasePath)
    {
        DatabasePath = databasePath;
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString();
        writer = new SqliteConnection(connectionString);
        writer.Open();
        Execute(writer, "PRAGMA journal_mode=WAL;");
        Execute(writer, "PRAGMA synchronous=FULL;");
        Execute(writer, """
            CREATE TABLE IF NOT EXISTS reports (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                received_utc TEXT NOT NULL,
                event TEXT NOT NULL,
                action TEXT NOT NULL,
                date TEXT NOT NULL,
                app_id TEXT NOT NULL
            );
            """);
        writing = Task.Run(WriteLoopAsync);
    }

    public string DatabasePath { get; }

    /// <summary>Stores one report; completes when it is committed, faults when it could not be stored.</summary>
    public Task AddAsync(EventReport report, DateTimeOffset received)
    {
        var pending = new Pending(report, received, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!queue.Writer.TryWrite(pending)) pending.Done.SetException(new InvalidOperationException("the report store is closed"));
        return pending.Done.Task;
    }

    /// <summary>Every stored report, oldest first.</summary>
    public IReadOnlyList<StoredReport> ReadAll() => ReadAll(DatabasePath);

    /// <summary>Every report stored in a database file, oldest first; none when the file does not exist.</summary>
    public static IReadOnlyList<StoredReport> ReadAll(string databasePath)
    {
        if (!File.Exists(databasePath)) return [];
        var readOnly = new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        using var connection = new SqliteConnection(readOnly);
        connection.Open();
        using var exists = connection.CreateCommand();
        exists.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'reports';";
        if (Convert.ToInt64(exists.ExecuteScalar(), CultureInfo.InvariantCulture) == 0) return [];
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT id, received_utc, event, action, date, app_id FROM reports ORDER BY id;";
        using var rows = command.ExecuteReader();
        var reports = new List<StoredReport>();
        while (rows.Read())
        {
            var received = DateTimeOffset.Parse(rows.GetString(1), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);
            reports.Add(new StoredReport(rows.GetInt64(0), received,
                new EventReport(rows.GetString(2), rows.GetString(3), rows.GetString(4), rows.GetString(5))));
        }
        return reports;
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await writing.ConfigureAwait(false);
        await writer.DisposeAsync().ConfigureAwait(false);
    }

    private async Task WriteLoopAsync()
    {
        using var insert = writer.CreateCommand();
        insert.CommandText = """
            INSERT INTO reports (received_utc, event, action, date, app_id)
            VALUES ($received, $event, $action, $date, $appId);
            """;
        var received = insert.Parameters.Add("$received", SqliteType.Text);
        var eventName = insert.Parameters.Add("$event", SqliteType.Text);
        var action = insert.Parameters.Add("$action", SqliteType.Text);
        var date = insert.Parameters.Add("$date", SqliteType.Text);
        var appId = insert.Parameters.Add("$appId", SqliteType.Text);
        var batch = new List<Pending>(MaxBatch);

        while (await queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var next)) batch.Add(next);
            try
            {
                using (var transaction = writer.BeginTransaction())
                {
                    insert.Transaction = transaction;
                    foreach (var pending in batch)
                    {
                        received.Value = pending.Received.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
                        eventName.Value = pending.Report.Event;
                        action.Value = pending.Report.Action;
                        date.Value = pending.Report.Date;
                        appId.Value = pending.Report.AppID;
                        insert.ExecuteNonQuery();
                    }
                    transaction.Commit();
                }
                foreach (var pending in batch) pending.Done.TrySetResult();
            }
            catch (Exception e)
            {
                // The whole batch was rolled back: none of these reports counts as stored.
                foreach (var pending in batch) pending.Done.TrySetException(e);
            }
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private sealed record Pending(EventReport Report, DateTimeOffset Received, TaskCompletionSource Done);
}
