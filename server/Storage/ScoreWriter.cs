using System.Threading.Channels;

namespace HushGo.Server.Storage;

/// <summary>
/// Writes score submits in batches: requests queue their submit and wait; a writer takes
/// whatever has queued (up to the batch size) and writes it in one transaction, so a busy
/// server commits a few hundred times a second instead of once per submit. SQLite has one
/// writer, PostgreSQL a few side by side. A request is answered only once its submit is committed.
/// </summary>
public sealed class ScoreWriter : BackgroundService
{
    private readonly Channel<Pending> _queue = Channel.CreateBounded<Pending>(new BoundedChannelOptions(65536));
    private readonly ILeaderboardStore _store;
    private readonly int _batch;
    private readonly int _writers;
    private readonly ILogger<ScoreWriter> _log;

    public ScoreWriter(ILeaderboardStore store, ServerSettings settings, ILogger<ScoreWriter> log)
    {
        _store = store;
        _batch = Math.Max(1, settings.Storage.WriteBatch);
        _writers = store is SqlLeaderboardStore sql ? sql.ParallelWrites : 1;
        _log = log;
    }

    private readonly record struct Pending(ScoreSubmit Submit, TaskCompletionSource Done);

    /// <summary>Completes when the submit is written; throws when the write failed.</summary>
    public async Task SubmitAsync(ScoreSubmit submit, CancellationToken token)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await _queue.Writer.WriteAsync(new Pending(submit, done), token);
        await done.Task.WaitAsync(token);
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        await Task.WhenAll(Enumerable.Range(0, _writers).Select(_ => WriteLoop(stoppingToken)));
        _queue.Writer.TryComplete();
        while (_queue.Reader.TryRead(out var left)) left.Done.TrySetCanceled(CancellationToken.None);
    }

    /// <summary>One writer: takes what has queued, writes it in one transaction, answers its requests.</summary>
    private async Task WriteLoop(CancellationToken stoppingToken)
    {
        var pending = new List<Pending>(_batch);
        var submits = new List<ScoreSubmit>(_batch);
        var reader = _queue.Reader;
        try
        {
            while (await reader.WaitToReadAsync(stoppingToken))
            {
                pending.Clear();
                submits.Clear();
                while (pending.Count < _batch && reader.TryRead(out var p))
                {
                    pending.Add(p);
                    submits.Add(p.Submit);
                }
                if (pending.Count == 0) continue; // another writer took them
                try
                {
                    // Not cancelled by shutdown: a batch that started is finished.
                    await _store.SubmitAsync(submits, CancellationToken.None);
                    foreach (var p in pending) p.Done.TrySetResult();
                }
                catch (Exception e)
                {
                    ServerLog.SubmitsFailed(_log, e, pending.Count);
                    foreach (var p in pending) p.Done.TrySetException(e);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}
