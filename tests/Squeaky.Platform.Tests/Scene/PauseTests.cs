/*
 * Checks that pausing a world stops its clock, its physics and the time its components see, while
 * a Tweener fade still runs to its end. A HeadlessHost steps frames of 0.1 s over a spinning body
 * and a component that records each DeltaTime, before, during and after the pause.
 */
using System.Numerics;
using Squeaky.Platform.Hosting;
using Squeaky.Platform.Physics;
using Squeaky.Platform.Scene;
using Squeaky.Platform.Tween;
using Squeaky.Platform.UI;

namespace Squeaky.Platform.Tests.Scene;

public sealed class PauseTests
{
    private sealed class DeltaRecorder : Component
    {
        public List<float> Deltas { get; } = [];

        protected internal override void Update() => Deltas.Add(World.Time.DeltaTime);
    }

    [Fact]
    public void A_paused_world_stands_still_while_its_fades_go_on_with_the_real_time()
    {
        using var host = new HeadlessHost(deltaTime: 0.1f);
        var world = host.World;
        var obj = world.CreateObject("Spinner");
        var body = obj.AddComponent<Rigidbody>();
        // Without gravity the spin is the body's only motion.
        body.useGravity = false;
        body.AngularVelocity = new Vector3(0, 2, 0);
        var recorder = obj.AddComponent<DeltaRecorder>();
        var card = world.CreateObject("Card");
        card.AddComponent<Canvas>();
        var group = card.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        host.RunFrames(2);

        world.Time.Paused = true;
        var rotation = obj.Transform.Rotation;
        var time = world.Time.Time;
        world.Service<Tweener>().Fade(group, 1f, 0.3f);
        // Five frames make 0.5 s of real time, enough for the 0.3 s fade.
        host.RunFrames(5);

        Assert.Equal(rotation, obj.Transform.Rotation);
        Assert.Equal(time, world.Time.Time);
        // Update is still called while paused, but with a delta of zero.
        Assert.Equal([0f, 0f, 0f, 0f, 0f], recorder.Deltas[^5..]);
        Assert.Equal(1f, group.alpha); // the fade ran its 0.3 s

        world.Time.Paused = false;
        host.RunFrame();
        Assert.NotEqual(rotation, obj.Transform.Rotation);
        Assert.Equal(0.1f, recorder.Deltas[^1]);
    }
}
