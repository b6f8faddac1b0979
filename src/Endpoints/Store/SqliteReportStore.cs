using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Electoral.EndpointServer;

/// <summary>
/// The reports table in the server's own SQLite file (the default store: nothing to set up). One writer commits the
/// batches; WAL with synchronous=FULL, so a report answered as stored survives a power loss, not only a crash.
/// The file is checked before anything is written to it: a damaged or foreign file is left exactly as it is.
/// </summary>
public sealed class SqliteReportStore : BatchedReportStore
{
    private static readonly string[] JournalSuffixes = ["-wal", "-shm"];

    public const string FileName = "reports.db";
    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";
    private const int SqliteFull = 13;

    private static readonly (string Name, string Type)[] Columns =
        [("id", "INTEGER"), ("received_utc", "TEXT"), ("event", "TEXT"), ("action", "TEXT"), ("date", "TEXT"), ("app_id", "TEXT")];

    private readonly SqliteConnection writer;
    private readonly SqliteCommand insert;
    private readonly SqliteParameter received, eventName, action, date, appId;

    /// <param name="databasePath">The database file.</param>
    /// <param name="powerLossSafe">synchronous=FULL (the server always uses it); false gives NORMAL, which only the benchmark uses to show the cost.</param>
    public SqliteReportStore(string databasePath, bool powerLossSafe = true)
    {
        DatabasePath = databasePath;
        Check(databasePath);
        writer = new SqliteConnection(ConnectionString(databasePath, SqliteOpenMode.ReadWriteCreate));
        writer.Open();
        Execute(writer, "PRAGMA journal_mode=WAL;");
        // In WAL mode FULL syncs the log at every commit: a committed report survives a power loss, not only a crash.
        Execute(writer, powerLossSafe ? "PRAGMA synchronous=FULL;" : "PRAGMA synchronous=NORMAL;");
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
        insert = writer.CreateCommand();
        insert.CommandText = """
            INSERT INTO reports (received_utc, event, action, date, app_id)
            VALUES ($received, $event, $action, $date, $appId);
            """;
        received = insert.Parameters.Add("$received", SqliteType.Text);
        eventName = insert.Parameters.Add("$event", SqliteType.Text);
        action = insert.Parameters.Add("$action", SqliteType.Text);
        date = insert.Parameters.Add("$date", SqliteType.Text);
        appId = insert.Parameters.Add("$appId", SqliteType.Text);
        StartWriting(1);
    }

    public string DatabasePath { get; }

    public override string Description => DatabasePath;

    /// <summary>
    /// Throws <see cref="StoreDamagedException"/> when the file is not a healthy reports database of ours: not a
    /// file, not SQLite, failing SQLite's quick integrity check, or holding a reports table of another shape. A
    /// missing or empty file is fine (a new store). Opens the file read-only and changes nothing.
    /// </summary>
    public static void Check(string databasePath)
    {
        string Damaged(string what) =>
            $"the report store {databasePath} {what}. Nothing was changed. Move it away, or start with --repair to set it aside under a dated name and begin a new store.";

        if (Directory.Exists(databasePath)) throw new StoreDamagedException(Damaged("is a directory, not a database file"));
        if (!File.Exists(databasePath) || new FileInfo(databasePath).Length == 0) return;
        var header = new byte[16];
        int read;
        using (var file = File.OpenRead(databasePath)) read = file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        if (read < header.Length || !header.AsSpan().SequenceEqual("SQLite format 3\0"u8))
            throw new StoreDamagedException(Damaged("is not an SQLite database"));
        // Reading a WAL database makes its -wal and -shm files; when the file turns out damaged, those go again.
        var madeHere = JournalSuffixes.Where(s => !File.Exists(databasePath + s)).Select(s => databasePath + s).ToList();
        try
        {
            CheckContents(databasePath, Damaged);
        }
        catch (StoreDamagedException)
        {
            SqliteConnection.ClearAllPools();
            foreach (var made in madeHere) File.Delete(made);
            throw;
        }
    }

    private static void CheckContents(string databasePath, Func<string, string> Damaged)
    {
        try
        {
            using var connection = new SqliteConnection(ConnectionString(databasePath, SqliteOpenMode.ReadOnly));
            connection.Open();
            using (var check = connection.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check;";
                var verdict = Convert.ToString(check.ExecuteScalar(), CultureInfo.InvariantCulture);
                if (verdict != "ok") throw new StoreDamagedException(Damaged("is damaged (integrity check: " + OneLine(verdict) + ")"));
            }
            using var shape = connection.CreateCommand();
            shape.CommandText = "SELECT name, upper(type) FROM pragma_table_info('reports') ORDER BY cid;";
            var found = new List<(string, string)>();
            using (var rows = shape.ExecuteReader())
                while (rows.Read()) found.Add((rows.GetString(0), rows.GetString(1)));
            if (found.Count > 0 && !found.SequenceEqual(Columns))
                throw new StoreDamagedException(Damaged("has a reports table that is not a table of win reports"));
        }
        catch (SqliteException e)
        {
            throw new StoreDamagedException(Damaged("cannot be read as a database (" + OneLine(e.Message) + ")"));
        }
    }

    /// <summary>Moves a damaged store (and its journal files) aside under a dated name; returns the new name.</summary>
    public static string SetAside(string databasePath, DateTimeOffset now)
    {
        var aside = databasePath + ".damaged-" + now.UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = aside.Split('~')[0] + "~" + n.ToString(CultureInfo.InvariantCulture);
        if (Directory.Exists(databasePath)) Directory.Move(databasePath, aside);
        else File.Move(databasePath, aside);
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(databasePath + suffix)) File.Move(databasePath + suffix, aside + suffix);
        return aside;
    }

    public override Task<long> MeasureBytesAsync(CancellationToken cancel = default)
    {
        long Size(string path) => File.Exists(path) ? new FileInfo(path).Length : 0;
        return Task.FromResult(Size(DatabasePath) + Size(DatabasePath + "-wal"));
    }

    public override IAsyncEnumerable<StoredReport> ListAsync(DateTimeOffset? since = null, long? limit = null, CancellationToken cancel = default) =>
        List(DatabasePath, since, limit, cancel);

    /// <summary>Reports in a database file, oldest first, one row at a time; none when the file or table does not exist.</summary>
    public static async IAsyncEnumerable<StoredReport> List(string databasePath, DateTimeOffset? since, long? limit,
        [EnumeratorCancellation] CancellationToken cancel = default)
    {
        if (!File.Exists(databasePath)) yield break;
        await using var connection = new SqliteConnection(ConnectionString(databasePath, SqliteOpenMode.ReadOnly));
        await connection.OpenAsync(cancel).ConfigureAwait(false);
        await using (var exists = connection.CreateCommand())
        {
            exists.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'reports';";
            if (Convert.ToInt64(await exists.ExecuteScalarAsync(cancel).ConfigureAwait(false), CultureInfo.InvariantCulture) == 0) yield break;
        }
        await using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT id, received_utc, event, action, date, app_id FROM reports
            WHERE received_utc >= $since ORDER BY id LIMIT $limit;
            """;
        command.Parameters.AddWithValue("$since", since is null ? "" : since.Value.UtcDateTime.ToString(TimeFormat, CultureInfo.InvariantCulture));
        command.Parameters.AddWithValue("$limit", limit ?? -1);
        await using var rows = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await rows.ReadAsync(cancel).ConfigureAwait(false))
        {
            var at = DateTimeOffset.Parse(rows.GetString(1), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);
            yield return new StoredReport(rows.GetInt64(0), at,
                new EventReport(rows.GetString(2), rows.GetString(3), rows.GetString(4), rows.GetString(5)));
        }
    }

    protected override Task WriteBatchAsync(IReadOnlyList<PendingReport> batch)
    {
        using var transaction = writer.BeginTransaction();
        insert.Transaction = transaction;
        foreach (var pending in batch)
        {
            received.Value = pending.Received.UtcDateTime.ToString(TimeFormat, CultureInfo.InvariantCulture);
            eventName.Value = pending.Report.Event;
            action.Value = pending.Report.Action;
            date.Value = pending.Report.Date;
            appId.Value = pending.Report.AppID;
            insert.ExecuteNonQuery();
        }
        transaction.Commit();
        return Task.CompletedTask;
    }

    protected override Exception Classify(Exception e) => e switch
    {
        SqliteException { SqliteErrorCode: SqliteFull } => new StoreFullException("the disk under the report store is full", e),
        SqliteException s => new StoreUnavailableException("the report store failed: " + OneLine(s.Message), e),
        _ => e,
    };

    public override async ValueTask DisposeAsync()
    {
        await base.DisposeAsync().ConfigureAwait(false);
        insert.Dispose();
        await writer.DisposeAsync().ConfigureAwait(false);
    }

    private static string ConnectionString(string path, SqliteOpenMode mode) =>
        new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false }.ToString();

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static string OneLine(string? text)
    {
        var line = new StringBuilder();
        foreach (var c in text ?? "") line.Append(char.IsControl(c) ? ' ' : c);
        return line.ToString().Trim();
    }
}
