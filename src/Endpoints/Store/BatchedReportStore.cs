using System.Threading.Channels;

namespace Electoral.EndpointServer;

/// <summary>
/// The write side both stores share: reports queue up and each writer commits whatever has gathered in one
/// transaction, so a flood costs one commit per batch instead of one per report. A report's task completes after
/// its batch is committed and faults when the batch was rolled back.
/// </summary>
public abstract class BatchedReportStore : IReportStore
{
    protected const int MaxBatch = 500;

    private readonly Channel<PendingReport> queue = Channel.CreateUnbounded<PendingReport>(new UnboundedChannelOptions { SingleReader = false });
    private Task[] writing = [];
    private long unavailableUntilTicks;

    public abstract string Description { get; }

    /// <summary>Starts <paramref name="writers"/> write loops; called once the store is open.</summary>
    protected void StartWriting(int writers) =>
        writing = Enumerable.Range(0, writers).Select(_ => Task.Run(WriteLoopAsync)).ToArray();

    public Task AddAsync(EventReport report, DateTimeOffset received)
    {
        var pending = new PendingReport(report, received);
        // Just after a failed connection, answer at once rather than queue behind a store that is down.
        if (Environment.TickCount64 < Volatile.Read(ref unavailableUntilTicks))
            pending.Done.SetException(new StoreUnavailableException("the report store is unreachable"));
        else if (!queue.Writer.TryWrite(pending))
            pending.Done.SetException(new StoreUnavailableException("the report store is closed"));
        return pending.Done.Task;
    }

    public abstract Task<long> MeasureBytesAsync(CancellationToken cancel = default);

    public abstract Task CheckAsync(CancellationToken cancel = default);

    public abstract IAsyncEnumerable<StoredReport> ListAsync(DateTimeOffset? since = null, long? limit = null, CancellationToken cancel = default);

    /// <summary>Commits the batch in one transaction, or throws with nothing of it committed.</summary>
    protected abstract Task WriteBatchAsync(IReadOnlyList<PendingReport> batch);

    /// <summary>Turns a failure of the database into one of the store's exceptions.</summary>
    protected abstract Exception Classify(Exception e);

    public virtual async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await Task.WhenAll(writing).ConfigureAwait(false);
        GC.SuppressFinalize(this);
    }

    private async Task WriteLoopAsync()
    {
        var batch = new List<PendingReport>(MaxBatch);
        while (await queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var next)) batch.Add(next);
            if (batch.Count == 0) continue;
            try
            {
                await WriteBatchAsync(batch).ConfigureAwait(false);
                foreach (var pending in batch) pending.Done.TrySetResult();
            }
            catch (Exception e)
            {
                var failure = Classify(e);
                if (failure is StoreUnavailableException)
                    Volatile.Write(ref unavailableUntilTicks, Environment.TickCount64 + 1000);
                // The whole batch was rolled back (or its commit is in doubt): none of it counts as stored.
                foreach (var pending in batch) pending.Done.TrySetException(failure);
            }
        }
    }
}

/// <summary>A report waiting for its batch to commit.</summary>
public sealed class PendingReport(EventReport report, DateTimeOffset received)
{
    public EventReport Report { get; } = report;
    public DateTimeOffset Received { get; } = received;
    public TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
}
