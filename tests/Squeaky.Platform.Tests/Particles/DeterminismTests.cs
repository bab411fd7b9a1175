/*
 * Checks that the particle simulation depends only on its seed, and that a frame with collisions
 * allocates no memory on the calling thread. SprayScene builds a world with a hose; Record runs a
 * number of frames and returns what is compared, while collisions gather in Reports. Two scenes
 * differing in one setting, such as hook order or thread count, must agree exactly, without
 * tolerance.
 */
using Squeaky.Platform.Particles;

namespace Squeaky.Platform.Tests.Particles;

public sealed class DeterminismTests
{
    [Fact]
    public void Two_worlds_of_the_same_seed_run_the_same_to_the_bit()
    {
        var first = new SprayScene(seed: 7);
        var second = new SprayScene(seed: 7);

        var a = first.Record(60);
        var b = second.Record(60);

        // A nearly empty scene would match trivially, so both particles and hits must be
        // plentiful.
        Assert.True(first.Hose.ParticleCount > 1000, $"only {first.Hose.ParticleCount} particles");
        Assert.True(first.Reports.Count > 1000, $"only {first.Reports.Count} hits");
        Assert.Equal(a, b);
        Assert.Equal(first.ReportValues(), second.ReportValues());
    }

    [Fact]
    public void Another_seed_runs_differently()
    {
        var a = new SprayScene(seed: 7).Record(10);
        var b = new SprayScene(seed: 8).Record(10);

        Assert.NotEqual(a[^1], b[^1]);
    }

    [Fact]
    public void The_hook_order_of_other_components_changes_nothing()
    {
        var ordered = new SprayScene(seed: 3);
        var shuffled = new SprayScene(seed: 3, shuffleHooks: true);

        Assert.Equal(ordered.Record(40), shuffled.Record(40));
        Assert.Equal(ordered.ReportValues(), shuffled.ReportValues());
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(16)]
    public void Casting_on_many_threads_gives_the_positions_and_reports_of_one_thread(int threads)
    {
        var serial = new SprayScene(seed: 11, collisionThreads: 1);
        var parallel = new SprayScene(seed: 11, collisionThreads: threads);

        var a = serial.Record(45);
        var b = parallel.Record(45);

        // Ensures a load well above the threshold for parallel casting, so the comparison is not
        // between two serial runs.
        Assert.True(serial.Hose.ParticleCount > ParticleSimulation.ParallelThreshold * 4);
        Assert.Equal(a, b);
        Assert.Equal(serial.ReportValues(), parallel.ReportValues());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void A_frame_of_colliding_particles_allocates_nothing(int threads)
    {
        var scene = new SprayScene(seed: 5, collisionThreads: threads);
        // Warms the scene up, so buffers that grow with the particle count do so before measuring.
        scene.Record(30);
        var simulation = scene.World.Service<ParticleSimulation>();
        // Reserves room for the new reports, because growth of the test's own list would count as
        // allocation.
        scene.Reports.Capacity = scene.Reports.Count + 100_000;

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Steps the simulation directly, keeping the rest of the world's frame out of the
        // measurement.
        for (var i = 0; i < 30; i++) simulation.FrameStep(1f / 30f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(scene.Hose.ParticleCount > 1000);
        Assert.Equal(0, allocated);
    }
}
