namespace Trivo.Server.Storage;

using System.Data.Common;
using System.Threading.Channels;

/// <summary>
/// Writes of one kind that many connections make at once (a connect storm's new users, its new
/// sessions), run together: whatever is waiting when a writer is free goes into one transaction,
/// written by one call of the batch function, and each caller is answered when that transaction
/// commits, never before. When a batch fails, each of its writes is tried again alone, so every
/// caller gets the outcome its own write would have had and one bad write never takes the others
/// down with it; nothing of a failed transaction stays.
/// </summary>
/// <remarks>
/// The batch function gets the writes in the order they were asked for and returns one result per
/// write, in that order. It may be called a second time for a write, alone, when its batch failed:
/// it must only touch the database, through the connection and transaction it is given.
/// </remarks>
public sealed class GroupCommit<TWrite, TResult> : IAsyncDisposable
{
    public delegate Task<TResult[]> BatchWriter(DbConnection c, DbTransaction tx, IReadOnlyList<TWrite> writes, CancellationToken ct);

    private readonly Database _db;
    private readonly BatchWriter _write;
    private readonly int _maxBatch;
    private readonly Channel<Pending> _queue = Channel.CreateUnbounded<Pending>();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task[] _writers;
    private long _transactions;
    private long _writes;

    public GroupCommit(Database db, BatchWriter write, int writers, int maxBatch)
    {
        _db = db;
        _write = write;
        _maxBatch = Math.Max(1, maxBatch);
        _writers = Enumerable.Range(0, Math.Max(1, writers)).Select(_ => Task.Run(WriteLoopAsync)).ToArray();
    }

    /// <summary>How many transactions committed and how many writes they carried.</summary>
    public (long Transactions, long Writes) Committed => (Interlocked.Read(ref _transactions), Interlocked.Read(ref _writes));

    /// <summary>The result of <paramref name="write"/> once the transaction that carried it committed.</summary>
    public Task<TResult> RunAsync(TWrite write, CancellationToken ct)
    {
        var p = new Pending(write);
        if (!_queue.Writer.TryWrite(p)) throw new ObjectDisposedException(nameof(GroupCommit<TWrite, TResult>));
        // A caller that gives up stops waiting; its write still lands or fails with its batch.
        return p.Done.Task.WaitAsync(ct);
    }

    private async Task WriteLoopAsync()
    {
        var batch = new List<Pending>(_maxBatch);
        try
        {
            while (await _queue.Reader.WaitToReadAsync(_stop.Token))
            {
                batch.Clear();
                while (batch.Count < _maxBatch && _queue.Reader.TryRead(out var p)) batch.Add(p);
                if (batch.Count == 0 || await TryCommitAsync(batch) || batch.Count == 1) continue;
                foreach (var p in batch) await TryCommitAsync([p]);
            }
            batch.Clear();
        }
        catch (OperationCanceledException) when (_stop.IsCancellationRequested)
        {
        }
        foreach (var p in batch) p.Done.TrySetException(new ObjectDisposedException(nameof(GroupCommit<TWrite, TResult>)));
    }

    // True when the whole batch committed and its callers were answered. A single write that fails
    // is answered with its error; a larger batch is left for the loop to split.
    private async Task<bool> TryCommitAsync(List<Pending> batch)
    {
        var ct = _stop.Token;
        TResult[] results;
        try
        {
            using (await _db.WriteLockAsync(ct))
            {
                await using var c = await _db.OpenAsync(ct);
                await using var tx = await c.BeginTransactionAsync(ct);
                results = await _write(c, tx, batch.ConvertAll(p => p.Write), ct);
                if (results.Length != batch.Count) throw new InvalidOperationException("a group write answered a different number of writes");
                await tx.CommitAsync(ct);
            }
        }
        catch (Exception e) when (!(e is OperationCanceledException && ct.IsCancellationRequested))
        {
            if (batch.Count == 1) batch[0].Done.TrySetException(e);
            return false;
        }
        Interlocked.Increment(ref _transactions);
        Interlocked.Add(ref _writes, batch.Count);
        for (int i = 0; i < batch.Count; i++) batch[i].Done.TrySetResult(results[i]);
        return true;
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        // What is already queued is still written; only a stuck database is given up on.
        var drained = Task.WhenAll(_writers);
        if (await Task.WhenAny(drained, Task.Delay(TimeSpan.FromSeconds(10))) != drained) await _stop.CancelAsync();
        await drained;
        while (_queue.Reader.TryRead(out var p)) p.Done.TrySetException(new ObjectDisposedException(nameof(GroupCommit<TWrite, TResult>)));
        _stop.Dispose();
    }

    private sealed class Pending(TWrite write)
    {
        public TWrite Write { get; } = write;

        public TaskCompletionSource<TResult> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
