namespace Electoral.EndpointServer;

/// <summary>A stored win report with the time the server received it (UTC).</summary>
public sealed record StoredReport(long Id, DateTimeOffset Received, EventReport Report);

/// <summary>
/// Where win reports are kept. <see cref="AddAsync"/> completes only once the report is committed, so a report
/// answered as stored is durable; it faults with <see cref="StoreUnavailableException"/> while the store cannot be
/// reached and with <see cref="StoreFullException"/> when the disk under it is full. Nothing else is kept between
/// requests, so several servers may share one store.
/// </summary>
public interface IReportStore : IAsyncDisposable
{
    /// <summary>Names the store for people: a file path, or host, port, database and user (never the password).</summary>
    string Description { get; }

    /// <summary>Stores one report; completes when it is committed.</summary>
    Task AddAsync(EventReport report, DateTimeOffset received);

    /// <summary>Answers a trivial query on the reports table; throws when the store cannot (for the health check).</summary>
    Task CheckAsync(CancellationToken cancel = default);

    /// <summary>The size the store takes up, in bytes, for the quota.</summary>
    Task<long> MeasureBytesAsync(CancellationToken cancel = default);

    /// <summary>Stored reports oldest first, read as they are written out (constant memory).</summary>
    IAsyncEnumerable<StoredReport> ListAsync(DateTimeOffset? since = null, long? limit = null, CancellationToken cancel = default);

    /// <summary>Every stored report, oldest first (for small stores and checks).</summary>
    IReadOnlyList<StoredReport> ReadAll() => ListAsync().ToBlockingList();
}

/// <summary>The store cannot be reached just now; the report was not stored.</summary>
public sealed class StoreUnavailableException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>The disk under the store is full; the report was not stored.</summary>
public sealed class StoreFullException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>The store exists but is damaged or is not ours; nothing was changed.</summary>
public sealed class StoreDamagedException(string message) : Exception(message);

internal static class AsyncListing
{
    public static IReadOnlyList<StoredReport> ToBlockingList(this IAsyncEnumerable<StoredReport> rows) =>
        Task.Run(async () =>
        {
            var list = new List<StoredReport>();
            await foreach (var row in rows.ConfigureAwait(false)) list.Add(row);
            return (IReadOnlyList<StoredReport>)list;
        }).GetAwaiter().GetResult();
}
