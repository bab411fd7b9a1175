using System.Runtime.ExceptionServices;

namespace Squeaky.Platform.Particles;

/// <summary>
/// A fixed set of background threads that cast a <see cref="SegmentBatch"/> together with the calling thread.
/// Threads start once and sleep between batches; a batch takes ranges of indices from a shared counter, so
/// nothing is allocated per batch.
/// </summary>
internal sealed class CollisionWorkers
{
    private const int RangeSize = 32;

    private static readonly Lazy<CollisionWorkers> SharedPool = new(() => new CollisionWorkers(Environment.ProcessorCount - 1));

    private readonly Thread[] _threads;
    private readonly SemaphoreSlim _wake = new(0);
    private readonly CountdownEvent _done = new(0);
    private readonly object _gate = new();
    private SegmentBatch? _batch;
    private int _nextRange;
    private int _rangeCount;
    private Exception? _failure;

    public CollisionWorkers(int helperCount)
    {
        _threads = new Thread[Math.Max(0, helperCount)];
        for (var i = 0; i < _threads.Length; i++)
        {
            _threads[i] = new Thread(Serve) { IsBackground = true, Name = $"Particle collisions {i + 1}" };
            _threads[i].Start();
        }
    }

    /// <summary>One pool for the process, with a helper for every core but the caller's.</summary>
    public static CollisionWorkers Shared => SharedPool.Value;

    public int HelperCount => _threads.Length;

    /// <summary>
    /// Casts the whole batch on up to <paramref name="threads"/> threads, this one included. While another
    /// world's batch holds the pool, this thread casts alone; the results are the same either way.
    /// </summary>
    public void Cast(SegmentBatch batch, int threads)
    {
        var rangeCount = (batch.Count + RangeSize - 1) / RangeSize;
        var helpers = Math.Min(Math.Min(threads - 1, _threads.Length), rangeCount - 1);
        if (helpers <= 0 || !Monitor.TryEnter(_gate))
        {
            batch.CastRange(0, batch.Count);
            return;
        }
        try
        {
            _batch = batch;
            _rangeCount = rangeCount;
            _nextRange = 0;
            _failure = null;
            _done.Reset(helpers);
            _wake.Release(helpers);
            try
            {
                CastRanges(batch);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _failure, e, null);
            }
            // Helpers read the batch until they signal, so wait for them even after a failure here.
            _done.Wait();
            _batch = null;
            if (_failure is { } failure) ExceptionDispatchInfo.Capture(failure).Throw();
        }
        finally
        {
            Monitor.Exit(_gate);
        }
    }

    private void CastRanges(SegmentBatch batch)
    {
        int range;
        while ((range = Interlocked.Increment(ref _nextRange) - 1) < _rangeCount)
        {
            var start = range * RangeSize;
            batch.CastRange(start, Math.Min(start + RangeSize, batch.Count));
        }
    }

    private void Serve()
    {
        while (true)
        {
            _wake.Wait();
            try
            {
                CastRanges(_batch!);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _failure, e, null);
            }
            _done.Signal();
        }
    }
}
