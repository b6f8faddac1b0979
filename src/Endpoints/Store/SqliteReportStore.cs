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
    /// <param name="checkedAlready">The file was just checked (or a damaged one set aside), so the check is not run twice.</param>
    public SqliteReportStore(string databasePath, bool powerLossSafe = true, bool checkedAlready = false)
    {
        DatabasePath = databasePath;
        if (!checkedAlready) Check(databasePath);
        var isNew = ServerFiles.Look(databasePath).Kind == PathKind.Missing;
        writer = new SqliteConnection(ConnectionString(databasePath, SqliteOpenMode.ReadWriteCreate));
        try
        {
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
        }
        catch (SqliteException e)
        {
            writer.Dispose();
            SqliteConnection.ClearAllPools();
            // A store begun here that could not be made is not left behind half made.
            if (isNew)
                foreach (var made in JournalSuffixes.Select(j => databasePath + j).Prepend(databasePath)) File.Delete(made);
            throw new CannotUseFileException(
                $"cannot read or write the report store {databasePath}: {Why(e, Resolved(databasePath))}. Nothing was moved or changed.", e);
        }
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
    /// Throws <see cref="StoreDamagedException"/> when the path holds something that is not a healthy reports database
    /// of ours: a directory, FIFO or device, a file that is not SQLite or fails SQLite's quick integrity check, a
    /// reports table of another shape, a journal that is no journal. Throws <see cref="CannotUseFileException"/> when
    /// the system refuses the file (permissions, a full disk, a read-only mount, a link to nothing): that is not
    /// damage, and nothing may be set aside for it. A missing or empty file is fine (a new store). Opens the file
    /// read-only and changes nothing.
    /// </summary>
    public static void Check(string databasePath)
    {
        string Damaged(string what) =>
            $"the report store {databasePath} {what}. Nothing was changed. Move it away, or start with --repair to set it aside under a dated name and begin a new store.";
        CannotUseFileException Refused(string reason, Exception? e = null) =>
            new($"cannot read or write the report store {databasePath}: {reason}. Nothing was moved or changed.", e);

        var state = ServerFiles.Look(databasePath);
        if (state.IsRefused) throw Refused(state.Reason);
        if (state.Kind is not (PathKind.Missing or PathKind.Regular))
            throw new StoreDamagedException(Damaged($"is {state.Noun}, not a database file"));
        // SQLite keeps its journals beside the file a link leads to.
        var resolved = Resolved(databasePath);
        foreach (var suffix in JournalSuffixes)
        {
            var journal = ServerFiles.Look(resolved + suffix);
            if (journal.IsRefused) throw Refused($"its journal {resolved + suffix}: {journal.Reason}");
            if (journal.Kind is not (PathKind.Missing or PathKind.Regular))
                throw new StoreDamagedException(Damaged($"has a journal {resolved + suffix} that is {journal.Noun}, not a file"));
            if (journal.Kind == PathKind.Regular && state.Kind == PathKind.Missing && suffix == "-wal" && new FileInfo(resolved + suffix).Length > 0)
                throw new StoreDamagedException(Damaged($"is missing, but its journal {resolved + suffix} is there"));
        }
        if (state.Kind == PathKind.Missing) return;

        byte[] header;
        try
        {
            using (var file = ServerFiles.OpenRegularForReading(databasePath))
                header = ReadStart(file, 16);
        }
        catch (CannotUseFileException e)
        {
            throw Refused(e.Message, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Refused(ServerFiles.WhyRefused(Path.GetDirectoryName(resolved)!, e), e);
        }
        try
        {
            if (File.Exists(resolved + "-wal"))
            {
                using var wal = ServerFiles.OpenRegularForReading(resolved + "-wal");
                var walHeader = ReadStart(wal, 4);
                if (walHeader.Length > 0 && !(walHeader.Length == 4 && walHeader.AsSpan(0, 3).SequenceEqual(WalMagic) && walHeader[3] is 0x82 or 0x83))
                    throw new StoreDamagedException(Damaged($"has a journal {resolved}-wal that is not an SQLite journal"));
            }
        }
        catch (CannotUseFileException e)
        {
            throw Refused($"its journal {resolved}-wal: {e.Message}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Refused($"its journal {resolved}-wal: {ServerFiles.WhyRefused(Path.GetDirectoryName(resolved)!, e)}", e);
        }
        if (header.Length == 0) return;
        if (header.Length < 16 || !header.AsSpan().SequenceEqual("SQLite format 3\0"u8))
            throw new StoreDamagedException(Damaged("is not an SQLite database"));
        // Reading a WAL database makes its -wal and -shm files; when the file is refused or damaged, those go again.
        var madeHere = JournalSuffixes.Where(s => !File.Exists(resolved + s)).Select(s => resolved + s).ToList();
        try
        {
            CheckContents(databasePath, Damaged, e => Refused(Why(e, resolved), e));
        }
        catch (Exception e) when (e is StoreDamagedException or CannotUseFileException)
        {
            SqliteConnection.ClearAllPools();
            foreach (var made in madeHere) File.Delete(made);
            throw;
        }
    }

    private static readonly byte[] WalMagic = [0x37, 0x7f, 0x06];

    /// <summary>
    /// SQLite's answers that mean the system refused (permissions, space, locks, a read-only mount), not damage:
    /// SQLITE_PERM, BUSY, LOCKED, NOMEM, READONLY, IOERR, FULL, CANTOPEN, PROTOCOL and AUTH.
    /// </summary>
    private static bool IsRefusal(SqliteException e) => e.SqliteErrorCode is 3 or 5 or 6 or 7 or 8 or 10 or SqliteFull or 14 or 15 or 23;

    private static string Why(SqliteException e, string resolved) =>
        e.SqliteErrorCode == SqliteFull ? "the disk is full" : ServerFiles.WhyRefused(Path.GetDirectoryName(resolved)!, e);

    private static byte[] ReadStart(Microsoft.Win32.SafeHandles.SafeFileHandle file, int count)
    {
        var start = new byte[count];
        int filled = 0, read;
        while (filled < count && (read = RandomAccess.Read(file, start.AsSpan(filled), filled)) > 0) filled += read;
        return start[..filled];
    }

    /// <summary>The file a path's links lead to (the path itself when it is none).</summary>
    private static string Resolved(string path)
    {
        try { return new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? Path.GetFullPath(path); }
        catch (IOException) { return Path.GetFullPath(path); }
    }

    private static void CheckContents(string databasePath, Func<string, string> Damaged, Func<SqliteException, CannotUseFileException> Refused)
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
            using (var kind = connection.CreateCommand())
            {
                kind.CommandText = "SELECT type FROM sqlite_master WHERE name = 'reports' AND type <> 'table';";
                if (kind.ExecuteScalar() is string other)
                    throw new StoreDamagedException(Damaged($"has a {OneLine(other)} named reports where its table of win reports belongs"));
            }
            using var shape = connection.CreateCommand();
            shape.CommandText = "SELECT name, upper(type) FROM pragma_table_info('reports') ORDER BY cid;";
            var found = new List<(string, string)>();
            using (var rows = shape.ExecuteReader())
                while (rows.Read()) found.Add((rows.GetString(0), rows.GetString(1)));
            if (found.Count > 0 && !found.SequenceEqual(Columns))
                throw new StoreDamagedException(Damaged("has a reports table that is not a table of win reports"));
        }
        catch (SqliteException e) when (IsRefusal(e))
        {
            throw Refused(e);
        }
        catch (SqliteException e)
        {
            throw new StoreDamagedException(Damaged("cannot be read as a database (" + OneLine(e.Message) + ")"));
        }
    }

    /// <summary>The journal files of a store that are not there now, so that <see cref="Tidy"/> can remove them after a read.</summary>
    public static IReadOnlyList<string> MissingJournals(string databasePath)
    {
        var resolved = Resolved(databasePath);
        return JournalSuffixes.Select(s => resolved + s).Where(j => ServerFiles.Look(j).Kind == PathKind.Missing).ToList();
    }

    /// <summary>
    /// After a read that made the store's journal files (SQLite makes them to read a WAL database), lets SQLite remove
    /// them again: a connection that may write, closed as the last one, does so, and leaves them to any other user.
    /// </summary>
    public static void Tidy(string databasePath, IReadOnlyList<string> missingBefore)
    {
        if (!missingBefore.Any(j => ServerFiles.Look(j).Kind == PathKind.Regular)) return;
        try
        {
            using var connection = new SqliteConnection(ConnectionString(databasePath, SqliteOpenMode.ReadWrite));
            connection.Open();
            using var touch = connection.CreateCommand();
            touch.CommandText = "SELECT count(*) FROM sqlite_master;";
            touch.ExecuteScalar();
        }
        catch (SqliteException)
        {
            // A store that may not be written keeps them; they hold nothing.
        }
    }

    /// <summary>
    /// Moves a damaged store (and its journal files) aside under a dated name; returns the new name. The journals go
    /// first, so a new store never meets the old one's journal; when a move is refused, what was moved goes back and
    /// <see cref="CannotUseFileException"/> says why.
    /// </summary>
    public static string SetAside(string databasePath, DateTimeOffset now)
    {
        static bool There(string path) => ServerFiles.Look(path).Kind != PathKind.Missing || new FileInfo(path).LinkTarget is not null;
        static void Move(string from, string to)
        {
            if (ServerFiles.Look(from).Kind == PathKind.Directory && new FileInfo(from).LinkTarget is null) Directory.Move(from, to);
            else File.Move(from, to);
        }

        var aside = databasePath + ".damaged-" + now.UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 2; JournalSuffixes.Prepend("").Any(s => There(aside + s)); n++)
            aside = aside.Split('~')[0] + "~" + n.ToString(CultureInfo.InvariantCulture);
        var moved = new List<(string From, string To)>();
        try
        {
            foreach (var suffix in JournalSuffixes.Append(""))
            {
                if (!There(databasePath + suffix)) continue;
                Move(databasePath + suffix, aside + suffix);
                moved.Add((databasePath + suffix, aside + suffix));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            foreach (var (from, to) in Enumerable.Reverse(moved)) Move(to, from);
            throw new CannotUseFileException(
                $"cannot set the report store {databasePath} aside: {ServerFiles.WhyRefused(Path.GetDirectoryName(Path.GetFullPath(databasePath))!, e)}. Nothing was moved or changed.", e);
        }
        return aside;
    }

    public override async Task CheckAsync(CancellationToken cancel = default)
    {
        // A connection of its own, read-only: a file that was removed or replaced is not made again, and the writer's
        // open handle to a removed file does not make it look present.
        await using var connection = new SqliteConnection(ConnectionString(DatabasePath, SqliteOpenMode.ReadOnly));
        await connection.OpenAsync(cancel).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT 1 FROM reports LIMIT 1;";
        await command.ExecuteScalarAsync(cancel).ConfigureAwait(false);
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
