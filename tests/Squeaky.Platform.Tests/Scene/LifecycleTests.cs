/*
 * Pins down when a World calls component hooks: on creation, in each frame, on switching off and
 * on, and on destruction. Tests run whole frames with a chosen delta and compare the journals of
 * HookRecorder components. Recorders that need a tag or a shared journal are set up inside
 * BeginCreation or a scene builder, since otherwise their first hooks would run before the setup.
 * Further tests cover the number of physics steps in a frame and the order of hooks when shuffling
 * is on.
 */
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Tests.Scene;

public sealed class LifecycleTests
{
    private static (World World, HookRecorder Recorder) WorldWithRecorder(string tag = "")
    {
        var world = new World();
        var obj = world.CreateObject("Thing");
        HookRecorder recorder;
        // Waking is held back until this scope closes, so the tag is in place before Awake and
        // OnEnable are written.
        using (world.BeginCreation())
        {
            recorder = obj.AddComponent<HookRecorder>();
            recorder.tag = tag;
        }
        return (world, recorder);
    }

    [Fact]
    public void A_scene_that_fails_to_build_wakes_none_of_its_objects_and_a_later_load_works()
    {
        var world = new World();
        var journal = new List<string>();
        world.Scenes.Add(new SceneSource("broken", w =>
        {
            // The journal is assigned after AddComponent and would still receive Awake if the
            // build succeeded, because waking waits for the builder to end. An empty journal thus
            // means that the half-built object was not woken.
            w.CreateObject("Half").AddComponent<HookRecorder>().journal = journal;
            throw new InvalidOperationException("a broken field");
        }));
        world.Scenes.Add(new SceneSource("fine", w => w.CreateObject("Whole").AddComponent<HookRecorder>().journal = journal));

        Assert.Throws<InvalidOperationException>(() => world.LoadSceneNow(0));
        Assert.Empty(journal);

        world.LoadSceneNow(1);
        // Exactly one pair of entries: Half, left over from the failed build, does not wake late
        // along with the second scene.
        Assert.Equal(["Awake", "OnEnable"], journal);
    }

    [Fact]
    public void Hooks_of_one_component_run_in_lifecycle_order()
    {
        var (world, recorder) = WorldWithRecorder();
        world.RunFrame(0.02f);
        world.RunFrame(0.02f);
        // Destroy is called between frames, so the object still gets one full frame of hooks
        // before OnDisable and OnDestroy close the journal.
        world.Destroy(recorder.SceneObject);
        world.RunFrame(0.02f);

        // Frame 1 runs its physics step before any component has started, so the first FixedUpdate waits.
        Assert.Equal(
            ["Awake", "OnEnable", "Start", "EarlyUpdate", "Update", "LateUpdate",
                "FixedUpdate", "EarlyUpdate", "Update", "LateUpdate",
                "FixedUpdate", "EarlyUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy"],
            recorder.journal);
    }

    [Fact]
    public void A_component_created_during_a_frame_starts_before_its_first_update_in_the_next_frame()
    {
        var (world, spawner) = WorldWithRecorder("spawner");
        HookRecorder? spawned = null;
        spawner.onUpdate = s =>
        {
            // The callback runs on every update of the spawner, so this guard limits it to one
            // spawned object.
            if (spawned is not null) return;
            spawned = s.World.CreateObject("Spawned").AddComponent<HookRecorder>();
            spawned.journal = s.journal;
            spawned.tag = "spawned";
        };
        world.RunFrame(0.01f);
        world.RunFrame(0.01f);

        var log = spawner.journal;
        // IndexOf gives -1 for a missing entry, and a missing Start would pass this line, so the
        // two checks below also prove that it is there.
        Assert.True(log.IndexOf("spawned.Start") < log.IndexOf("spawned.Update"));
        Assert.True(log.IndexOf("spawned.Start") > log.LastIndexOf("spawner.Start"));
        Assert.Equal(1, log.Count(l => l == "spawned.Start"));
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_and_then_reads_as_no_instance()
    {
        var (world, recorder) = WorldWithRecorder();
        world.RunFrame(0.02f);
        var sawAliveAfterDestroy = false;
        recorder.onUpdate = r =>
        {
            r.World.Destroy(r.SceneObject);
            // Read inside the same update, straight after Destroy, while the frame is still
            // running.
            sawAliveAfterDestroy = r.IsAlive;
        };
        world.RunFrame(0.02f);

        Assert.True(sawAliveAfterDestroy);
        Assert.False(recorder.IsAlive);
        // The form with parentheses is an extension method, separate from the property above, and
        // must give the same answer.
        Assert.False(((Component?)recorder).IsAlive());
        Assert.True(recorder.SceneObject.IsDestroyed);
        Assert.Empty(world.Roots);
    }

    [Fact]
    public void Deactivating_runs_disable_hooks_below_and_reactivating_enables_them_again_without_a_second_start()
    {
        var world = new World();
        var parent = world.CreateObject("Parent");
        var child = world.CreateObject("Child", parent.Transform);
        var recorder = child.AddComponent<HookRecorder>();
        world.RunFrame(0.01f);

        // Only the parent is switched. The child's own setting is untouched, and it goes inactive
        // through the hierarchy.
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        world.RunFrame(0.01f);
        parent.SetActive(true);
        world.RunFrame(0.01f);

        // The frame run while the parent was off leaves no entry between OnDisable and OnEnable,
        // and neither Awake nor Start appears twice.
        Assert.Equal(["Awake", "OnEnable", "Start", "EarlyUpdate", "Update", "LateUpdate", "OnDisable", "OnEnable", "EarlyUpdate", "Update", "LateUpdate"], recorder.journal);
    }

    [Fact]
    public void A_component_on_an_inactive_object_wakes_when_the_object_is_first_activated()
    {
        var world = new World();
        var obj = world.CreateObject("Sleeper");
        // Switch off before adding the component, because a component added to an active object
        // wakes straight away.
        obj.SetActive(false);
        var recorder = obj.AddComponent<HookRecorder>();
        world.RunFrame(0.01f);
        Assert.Empty(recorder.journal);

        obj.SetActive(true);
        world.RunFrame(0.01f);
        Assert.Equal(["Awake", "OnEnable", "Start", "EarlyUpdate", "Update", "LateUpdate"], recorder.journal);
    }

    [Fact]
    public void Disabling_a_component_stops_its_frame_hooks()
    {
        var (world, recorder) = WorldWithRecorder();
        world.RunFrame(0.01f);
        recorder.Enabled = false;
        // This frame must add nothing to the journal: OnEnable follows OnDisable directly in the
        // expected list.
        world.RunFrame(0.01f);
        recorder.Enabled = true;
        world.RunFrame(0.01f);

        Assert.Equal(["Awake", "OnEnable", "Start", "EarlyUpdate", "Update", "LateUpdate", "OnDisable", "OnEnable", "EarlyUpdate", "Update", "LateUpdate"], recorder.journal);
    }

    /// <summary>
    /// Time short of a full step carries over to the next frame. At a step of 0.02, three frames of
    /// 1/30 make 0.1 seconds and run 1, 2 and 2 steps, five in all. Three frames of 0.01 make 0.03
    /// seconds, so one step runs and 0.01 is left over.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f, 3, 5)]
    [InlineData(0.02f, 10, 10)]
    [InlineData(0.05f, 2, 5)]
    [InlineData(0.01f, 3, 1)]
    public void Physics_steps_are_fixed_whatever_the_frame_delta(float delta, int frames, int expectedSteps)
    {
        var (world, recorder) = WorldWithRecorder();
        world.RunFrame(0f); // start everything; a zero frame runs no step
        for (var i = 0; i < frames; i++) world.RunFrame(delta);

        Assert.Equal(expectedSteps, recorder.journal.Count(h => h == "FixedUpdate"));
        // The extra one is the zero-length frame, which counts as a frame but adds no time.
        Assert.Equal(frames + 1, world.Time.FrameCount);
        Assert.Equal(delta * frames, world.Time.Time, 5);
    }

    /// <summary>
    /// Each row asks for more steps than a frame may run. The mildest, 0.5 seconds at 0.02, asks
    /// for 25. For 1e38 at 0.02 the quotient is 5e39, beyond the range of a float, so the limit
    /// must hold without relying on that number.
    /// </summary>
    [Theory]
    [InlineData(600_000f, 0.02f)]
    [InlineData(1e38f, 0.02f)]
    [InlineData(1f / 30f, 1e-30f)]
    [InlineData(0.5f, 0.02f)]
    public void A_frame_runs_a_bounded_number_of_physics_steps_and_drops_the_time_beyond_them(float delta, float step)
    {
        var (world, recorder) = WorldWithRecorder();
        world.Time.FixedDeltaTime = step;
        // A zero-length frame starts the recorder first, since physics steps do not reach a
        // component that has not started.
        world.RunFrame(0f);
        world.RunFrame(delta);

        Assert.Equal(World.MaxFixedStepsPerFrame, recorder.journal.Count(h => h == "FixedUpdate"));
        // Nothing is owed to the next frame: a normal frame after the long one runs its usual steps.
        world.Time.FixedDeltaTime = 0.02f;
        // Drop the entries of the long frame, so that the count below covers the normal frame
        // alone.
        recorder.journal.Clear();
        world.RunFrame(0.02f);
        Assert.Equal(1, recorder.journal.Count(h => h == "FixedUpdate"));
    }

    [Fact]
    public void Shuffled_hooks_run_every_component_once_per_phase_in_an_order_that_depends_on_the_seed()
    {
        // Builds a fresh world for the seed, runs one frame and returns the Update entries in the
        // order they ran. Everything but the seed is the same on each call, so a different order
        // can come only from the seed.
        List<string> OrderFor(ulong seed)
        {
            var world = new World(new WorldOptions { ShuffleHooks = true, Seed = seed });
            var journal = new List<string>();
            using (world.BeginCreation())
            {
                for (var i = 0; i < 8; i++)
                {
                    var r = world.CreateObject($"O{i}").AddComponent<HookRecorder>();
                    r.tag = $"{i}";
                    r.journal = journal;
                }
            }
            world.RunFrame(0.01f);
            return journal.Where(j => j.EndsWith(".Update", StringComparison.Ordinal)).ToList();
        }

        var first = OrderFor(1);
        // Eight different tags mean that no component was left out of the phase.
        Assert.Equal(8, first.Distinct().Count());
        Assert.Equal(first, OrderFor(1));
        // Range(2, 6) gives the seeds 2 to 7. Two seeds may happen to give the same order, so it
        // is enough that one of the six differs from seed 1.
        Assert.Contains(Enumerable.Range(2, 6), seed => !OrderFor((ulong)seed).SequenceEqual(first));
    }

    [Theory]
    [InlineData(false, 1UL)]
    [InlineData(true, 1UL)]
    [InlineData(true, 5UL)]
    public void Each_phase_of_a_frame_ends_for_every_component_before_the_next_phase_begins(bool shuffle, ulong seed)
    {
        var world = new World(new WorldOptions { ShuffleHooks = shuffle, Seed = seed });
        var journal = new List<string>();
        using (world.BeginCreation())
        {
            for (var i = 0; i < 6; i++)
            {
                var r = world.CreateObject($"O{i}").AddComponent<HookRecorder>();
                r.tag = $"{i}";
                r.journal = journal;
            }
        }
        world.RunFrame(0.01f);
        // The first frame also wrote Awake, OnEnable and Start. Clearing them leaves only the
        // entries of a frame in which everything has already started.
        journal.Clear();
        world.RunFrame(0.01f);

        // Cuts the tag off, so "3.Update" becomes "Update" and the order within a phase does not
        // matter. FixedUpdate is dropped because two frames of 0.01 can add up to a physics step.
        var phases = journal.Select(j => j[(j.IndexOf('.') + 1)..]).Where(p => p != "FixedUpdate").ToList();
        Assert.Equal([.. Enumerable.Repeat("EarlyUpdate", 6), .. Enumerable.Repeat("Update", 6), .. Enumerable.Repeat("LateUpdate", 6)], phases);
    }
}
