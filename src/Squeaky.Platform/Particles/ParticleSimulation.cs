using Squeaky.Platform.Physics;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Particles;

/// <summary>
/// Steps every enabled emitter once per frame, in the order of their random-stream names, so neither the hook
/// order nor the order they were enabled in changes the result. Holds the scratch buffers the emitters share.
/// </summary>
public sealed class ParticleSimulation : IWorldService, IFrameSystem
{
    /// <summary>Below this many colliding particles one thread casts them all: waking helpers would cost more.</summary>
    internal const int ParallelThreshold = 256;

    private readonly List<ParticleEmitter> _emitters = [];
    private ParticleEmitter?[] _stepOrder = [];
    private bool _orderChanged;
    private int _collisionThreads = Environment.ProcessorCount;

    public ParticleSimulation(World world) => Physics = world.Service<PhysicsWorld>();

    public int FrameOrder => FrameSystemOrder.Particles;

    /// <summary>Threads, the caller's included, that cast large batches of colliding particles; 1 casts on the caller alone.</summary>
    public int CollisionThreads
    {
        get => _collisionThreads;
        set => _collisionThreads = Math.Max(1, value);
    }

    /// <summary>The enabled emitters, in the order they are stepped.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    internal PhysicsWorld Physics { get; }

    internal SegmentBatch Segments { get; } = new();

    internal float[] SpawnAges { get; private set; } = [];

    internal ParticleCollision[] Reports { get; private set; } = [];

    public void FrameStep(float deltaTime)
    {
        if (_orderChanged) SnapshotOrder();
        // A snapshot, so listeners that enable or disable emitters during the step do not shift the list.
        var order = _stepOrder;
        if (WillCastInParallel(order)) CollisionWorkers.Shared.WakeUp();
        for (var i = 0; i < order.Length; i++)
        {
            var emitter = order[i];
            if (emitter is null) break;
            if (emitter.IsActiveAndEnabled) emitter.Step(deltaTime, this);
        }
    }

    internal void Register(ParticleEmitter emitter)
    {
        var at = _emitters.Count;
        while (at > 0 && string.CompareOrdinal(_emitters[at - 1].StreamName, emitter.StreamName) > 0) at--;
        _emitters.Insert(at, emitter);
        _orderChanged = true;
    }

    internal void Unregister(ParticleEmitter emitter)
    {
        if (_emitters.Remove(emitter)) _orderChanged = true;
    }

    internal void EnsureScratch(int capacity)
    {
        if (SpawnAges.Length >= capacity) return;
        SpawnAges = new float[capacity];
        Reports = new ParticleCollision[capacity];
        Segments.EnsureCapacity(capacity);
    }

    internal void CastSegments()
    {
        if (Segments.Count > ParallelThreshold && _collisionThreads > 1)
            CollisionWorkers.Shared.Cast(Segments, _collisionThreads);
        else
            Segments.CastRange(0, Segments.Count);
    }

    /// <summary>True when an emitter is likely to need the helpers this frame, so they can wake while it moves its particles.</summary>
    private bool WillCastInParallel(ParticleEmitter?[] order)
    {
        if (_collisionThreads <= 1) return false;
        for (var i = 0; i < order.Length && order[i] is { } emitter; i++)
            if (emitter.collision.enabled && emitter.ParticleCount > ParallelThreshold) return true;
        return false;
    }

    private void SnapshotOrder()
    {
        _orderChanged = false;
        if (_stepOrder.Length < _emitters.Count + 1) _stepOrder = new ParticleEmitter?[(_emitters.Count + 1) * 2];
        Array.Clear(_stepOrder);
        _emitters.CopyTo(_stepOrder!);
    }
}
