using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace Squeaky.Platform.Particles;

/// <summary>
/// A fixed set of background threads that cast a <see cref="SegmentBatch"/> together with the calling thread.
/// Threads start once; between batches they spin for a moment, then sleep. A batch hands out ranges of indices
/// from a shared counter, so nothing is allocated per batch.
/// </summary>
internal sealed class CollisionWorkers
{
    private const int RangeSize = 32;

    /// <summary>How long an idle helper keeps watching for work before it sleeps: waking a sleeping thread is slow.</summary>
    private static readonly long SpinTicks = Stopwatch.Frequency / 2000;

    // Process-wide, as the engine's statics may be: threads that hold no state between batches, shared safely by
    // every world (one batch at a time), and a batch's hits are the same whichever threads cast it.
    private static readonly Lazy<CollisionWorkers> SharedPool = new(() => new CollisionWorkers(Environment.ProcessorCount - 1));

    private readonly Thread[] _threads;
    private readonly object _sleepGate = new();
    private readonly object _batchGate = new();
    private int _generation;
    private int _open;
    private int _busy;
    private int _helperLimit;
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

    /// <summary>Rouses sleeping helpers ahead of a batch that is coming soon, so they are spinning when it starts.</summary>
    public void WakeUp()
    {
        lock (_sleepGate)
        {
            _generation++;
            Monitor.PulseAll(_sleepGate);
        }
    }

    /// <summary>
    /// Casts the whole batch on up to <paramref name="threads"/> threads, this one included. While another
    /// world's batch holds the pool, this thread casts alone; the results are the same either way.
    /// </summary>
    public void Cast(SegmentBatch batch, int threads)
    {
        var rangeCount = (batch.Count + RangeSize - 1) / RangeSize;
        var helpers = Math.Min(Math.Min(threads - 1, _threads.Length), rangeCount - 1);
        if (helpers <= 0 || !Monitor.TryEnter(_batchGate))
        {
            batch.CastRange(0, batch.Count);
            return;
        }
        try
        {
            _batch = batch;
            _rangeCount = rangeCount;
            _nextRange = 0;
            _helperLimit = helpers;
            _failure = null;
            Volatile.Write(ref _open, 1);
            WakeUp();
            CastRanges(batch);
            // Every range is taken; close, then wait for helpers still inside one. A helper that checks in
            // after the close sees it closed and leaves the batch alone.
            Interlocked.Exchange(ref _open, 0);
            var spin = new SpinWait();
            while (Volatile.Read(ref _busy) != 0) spin.SpinOnce(sleep1Threshold: -1);
            _batch = null;
            if (_failure is { } failure) ExceptionDispatchInfo.Capture(failure).Throw();
        }
        finally
        {
            Monitor.Exit(_batchGate);
        }
    }

    private void CastRanges(SegmentBatch batch)
    {
        try
        {
            int range;
            while ((range = Interlocked.Increment(ref _nextRange) - 1) < _rangeCount)
            {
                var start = range * RangeSize;
                batch.CastRange(start, Math.Min(start + RangeSize, batch.Count));
            }
        }
        catch (Exception e)
        {
            Interlocked.CompareExchange(ref _failure, e, null);
            // Leave no range for anyone else, so the batch ends.
            Volatile.Write(ref _nextRange, int.MaxValue / 2);
        }
    }

    private void Serve()
    {
        var seen = 0;
        while (true)
        {
            seen = AwaitGeneration(seen);
            if (Interlocked.Increment(ref _busy) <= Volatile.Read(ref _helperLimit) && Volatile.Read(ref _open) == 1)
                CastRanges(_batch!);
            Interlocked.Decrement(ref _busy);
        }
    }

    private int AwaitGeneration(int seen)
    {
        var spinUntil = Stopwatch.GetTimestamp() + SpinTicks;
        while (Stopwatch.GetTimestamp() < spinUntil)
        {
            var generation = Volatile.Read(ref _generation);
            if (generation != seen) return generation;
            Thread.SpinWait(20);
        }
        lock (_sleepGate)
        {
            while (_generation == seen) Monitor.Wait(_sleepGate);
            return _generation;
        }
    }
}
