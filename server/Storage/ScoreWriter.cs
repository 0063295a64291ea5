using System.Diagnostics;
using System.Diagnostics.Metrics;
using System.Threading.Channels;
using HushGo.Server.Settings;

namespace HushGo.Server.Storage;

/// <summary>
/// Writes score submits in batches: requests queue their submit and wait; a writer takes
/// whatever has queued (up to the batch size) and writes it in one transaction, so a busy
/// server commits a few hundred times a second instead of once per submit. SQLite has one
/// writer, PostgreSQL a few side by side. A request is answered only once its submit is committed.
/// </summary>
public sealed class ScoreWriter : BackgroundService
{
    /// <summary>The meter of the write path's stages (dotnet-counters --counters HushGo.Server.Scores).</summary>
    public const string MeterName = "HushGo.Server.Scores";

    // Synchronous continuations: a request that queues a submit wakes a sleeping writer itself.
    private readonly Channel<Pending> _queue = Channel.CreateBounded<Pending>(new BoundedChannelOptions(65536) { AllowSynchronousContinuations = true });
    private readonly ILeaderboardStore _store;
    private readonly int _batch;
    private readonly int _writers;
    private readonly ILogger<ScoreWriter> _log;
    private readonly Histogram<double> _waited;
    private readonly Histogram<double> _written;
    private readonly Histogram<int> _batchSize;

    public ScoreWriter(ILeaderboardStore store, ServerSettings settings, ILogger<ScoreWriter> log, IMeterFactory meters)
    {
        _store = store;
        _batch = Math.Max(1, settings.Storage.WriteBatch);
        var most = store is SqlLeaderboardStore sql ? sql.ParallelWrites : 1;
        _writers = most > 1 && settings.Storage.Writers > 0 ? settings.Storage.Writers : most;
        _log = log;
        var meter = meters.Create(MeterName);
        _waited = meter.CreateHistogram<double>("hushgo.scores.queue_wait", "ms", "From a submit's queueing to the start of its batch's write");
        _written = meter.CreateHistogram<double>("hushgo.scores.batch_write", "ms", "One batch's write and commit");
        _batchSize = meter.CreateHistogram<int>("hushgo.scores.batch_size", "{submit}", "Submits written in one transaction");
    }

    private readonly record struct Pending(ScoreSubmit Submit, TaskCompletionSource Done, long Queued);

    /// <summary>Completes when the submit is written; throws when the write failed.</summary>
    public async Task SubmitAsync(ScoreSubmit submit, CancellationToken token)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await _queue.Writer.WriteAsync(new Pending(submit, done, Stopwatch.GetTimestamp()), token);
        await done.Task.WaitAsync(token);
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // Threads of their own, not the pool's: each sleeps on the queue and in the database's
        // reply, and is woken by them directly, with no hop through a pool thread on the way.
        var stopped = Enumerable.Range(0, _writers).Select(i =>
        {
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            new Thread(() =>
            {
                try
                {
                    WriteLoop(stoppingToken);
                }
                finally
                {
                    done.SetResult();
                }
            })
            { IsBackground = true, Name = "Score writer " + i }.UnsafeStart();
            return done.Task;
        }).ToArray();
        await Task.WhenAll(stopped);
        _queue.Writer.TryComplete();
        while (_queue.Reader.TryRead(out var left)) left.Done.TrySetCanceled(CancellationToken.None);
    }

    /// <summary>One writer: takes what has queued, writes it in one transaction, answers its requests.</summary>
    private void WriteLoop(CancellationToken stoppingToken)
    {
        var pending = new List<Pending>(_batch);
        var submits = new List<ScoreSubmit>(_batch);
        var reader = _queue.Reader;
        try
        {
            while (true)
            {
                pending.Clear();
                submits.Clear();
                while (pending.Count < _batch && reader.TryRead(out var p))
                {
                    pending.Add(p);
                    submits.Add(p.Submit);
                }
                if (pending.Count == 0)
                {
                    // Nothing queued (or another writer took it): sleep until something is.
                    if (!reader.WaitToReadAsync(stoppingToken).AsTask().GetAwaiter().GetResult()) return;
                    continue;
                }
                var start = Stopwatch.GetTimestamp();
                if (_waited.Enabled)
                    foreach (var p in pending) _waited.Record(Stopwatch.GetElapsedTime(p.Queued, start).TotalMilliseconds);
                try
                {
                    // Not cancelled by shutdown: a batch that started is finished.
                    _store.Submit(submits);
                    _written.Record(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                    _batchSize.Record(pending.Count);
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
