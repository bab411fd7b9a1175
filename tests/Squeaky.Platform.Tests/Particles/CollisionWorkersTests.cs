/*
 * Compares CollisionWorkers.Cast, which spreads a batch of segments over a pool, with
 * SegmentBatch.CastRange run on the calling thread. Segments builds a small world and a batch of
 * random segments; each test casts it serially first, keeps a copy, clears the batch and casts
 * again on the pool. The second test lets two worlds use one pool at the same time.
 */
using System.Numerics;
using Squeaky.Platform.Hosting;
using Squeaky.Platform.Particles;
using Squeaky.Platform.Physics;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Tests.Particles;

public sealed class CollisionWorkersTests
{
    /// <summary>Short random segments around a mesh ball and a box, a mix of hits and misses.</summary>
    private static SegmentBatch Segments(World world, int count)
    {
        using (world.BeginCreation())
        {
            world.CreateObject("Ball").AddComponent<MeshCollider>().mesh = MeshBuilder.Sphere(2f, 40, 20);
            var crate = world.CreateObject("Crate");
            crate.Transform.Position = new Vector3(3f, 0f, 0f);
            crate.AddComponent<BoxCollider>();
        }
        var physics = world.Service<PhysicsWorld>();
        // The colliders must be in place before physics is synced, and the sync must come before a
        // cast, so that the crate is met at x = 3.
        physics.SyncTransforms();
        var random = new WorldRandom(42);
        var batch = new SegmentBatch { Particles = new Particle[count], Physics = physics, LayerMask = PhysicsWorld.DefaultRaycastLayers, Count = count };
        batch.EnsureCapacity(count);
        for (var i = 0; i < count; i++)
        {
            var from = new Vector3(random.Range(-4f, 5f), random.Range(-3f, 3f), random.Range(-3f, 3f));
            batch.From[i] = from;
            // A segment ends at its particle's position. Each axis moves by at most 1, so no
            // segment is longer than about 1.73.
            batch.Particles[i].Position = from + new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
        }
        return batch;
    }

    /// <summary>
    /// The rows cover more threads asked for than helpers (64 against 3), a batch of only 33, and a
    /// single segment with several threads to share it.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 5000)]
    [InlineData(3, 64, 5000)]
    [InlineData(7, 8, 33)]
    [InlineData(2, 3, 1)]
    public void Casting_on_the_pool_fills_every_slot_as_one_thread_does(int helpers, int threads, int count)
    {
        var batch = Segments(EngineSystems.NewWorld(), count);
        batch.CastRange(0, count);
        // A range on an array makes a copy, so clearing the batch below leaves the serial results
        // intact.
        var serialHit = batch.Hit[..count];
        var serialHits = batch.Hits[..count];
        Array.Clear(batch.Hit);
        Array.Clear(batch.Hits);

        var workers = new CollisionWorkers(helpers);
        for (var round = 0; round < 3; round++) workers.Cast(batch, threads);

        Assert.Equal(serialHit, batch.Hit[..count]);
        for (var i = 0; i < count; i++)
        {
            var (a, b) = (serialHits[i], batch.Hits[i]);
            Assert.Equal((a.Point, a.Normal, a.Distance, a.TriangleIndex, a.Barycentric, a.TextureCoord), (b.Point, b.Normal, b.Distance, b.TriangleIndex, b.Barycentric, b.TextureCoord));
            Assert.Same(a.Collider, b.Collider);
        }
        // Checks that the scene is a real mix: with 5000 segments, between 250 and 4750 must hit.
        // The small batches are exempt, as chance could make them one-sided.
        if (count > 100) Assert.InRange(serialHit.Count(h => h), count / 20, count - count / 20);
    }

    [Fact]
    public void Two_worlds_casting_at_once_share_the_pool_safely()
    {
        var workers = new CollisionWorkers(4);
        var batches = new[] { Segments(EngineSystems.NewWorld(), 3000), Segments(EngineSystems.NewWorld(), 3000) };
        var expected = batches.Select(b =>
        {
            b.CastRange(0, b.Count);
            return b.Hits[..b.Count].Select(h => h.Point).ToArray();
        }).ToArray();

        Parallel.For(0, 2, i =>
        {
            for (var round = 0; round < 50; round++)
            {
                // Cleared each round, so results left from the round before can't pass for new
                // ones. Each loop body touches only its own batch; the pool is what they share.
                Array.Clear(batches[i].Hits);
                workers.Cast(batches[i], 5);
                Assert.Equal(expected[i], batches[i].Hits[..batches[i].Count].Select(h => h.Point));
            }
        });
    }
}
