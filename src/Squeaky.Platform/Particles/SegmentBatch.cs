using System.Numerics;
using Squeaky.Platform.Physics;

namespace Squeaky.Platform.Particles;

/// <summary>
/// One emitter's movement segments of a frame (from <see cref="From"/> to each particle's new position) and a
/// result slot per segment. Casting a segment writes only its own slots, so any split over threads gives the
/// same results as one thread.
/// </summary>
internal sealed class SegmentBatch
{
    public Vector3[] From = [];
    public bool[] Hit = [];
    public RaycastHit[] Hits = [];
    public Particle[] Particles = [];
    public int Count;
    public PhysicsWorld? Physics;
    public int LayerMask;

    public void EnsureCapacity(int capacity)
    {
        if (From.Length >= capacity) return;
        Array.Resize(ref From, capacity);
        Hit = new bool[capacity];
        Hits = new RaycastHit[capacity];
    }

    public void CastRange(int start, int end)
    {
        var physics = Physics!;
        for (var i = start; i < end; i++)
            Hit[i] = physics.SegmentCastSynced(From[i], Particles[i].Position, LayerMask, out Hits[i]);
    }

    /// <summary>Lets go of the emitter's particles and the world until the next batch.</summary>
    public void Release()
    {
        Particles = [];
        Physics = null;
        Count = 0;
    }
}
