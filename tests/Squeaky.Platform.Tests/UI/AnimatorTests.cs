/*
 * Checks how an Animator picks its state and writes that state's curves onto scene objects. Three
 * tests build states in code, run a HeadlessHost with a fixed delta time and read back alpha,
 * position, scale or rotation, so the expected numbers are simply frames times delta put through a
 * linear curve. The trigger tests share the hint made by NewHint. The last test runs no frames: it
 * loads the same kind of animator from JSON and inspects what the loader filled in.
 */
using System.Numerics;
using Squeaky.Platform.Curves;
using Squeaky.Platform.Hosting;
using Squeaky.Platform.Scene;
using Squeaky.Platform.SceneFiles;
using Squeaky.Platform.UI;

namespace Squeaky.Platform.Tests.UI;

public sealed class AnimatorTests
{
    /// <summary>A hint: hidden at rest; "play" loops a swipe of its hand; "stop" hides it again.</summary>
    private static Animator NewHint(World world)
    {
        var hint = world.CreateObject("Hint");
        hint.AddComponent<UIRect>();
        hint.AddComponent<CanvasGroup>();
        var hand = world.CreateObject("Hand", hint.Transform);
        hand.AddComponent<UIRect>();
        var animator = hint.AddComponent<Animator>();
        // A track without a target drives the animator's own object, here the hint's CanvasGroup
        // alpha, while "Hand" names the child whose UIRect moves. No default state is named, so
        // the tests rely on the first entry, Idle, being the one that starts.
        animator.states =
        [
            new AnimationState { name = "Idle", tracks = [new AnimationTrack { property = AnimatedProperty.Alpha, curve = Curve.Constant(0f) }] },
            new AnimationState
            {
                name = "Swipe", loop = true, tracks =
                [
                    new AnimationTrack { property = AnimatedProperty.Alpha, curve = Curve.Constant(1f) },
                    new AnimationTrack { target = "Hand", property = AnimatedProperty.PositionX, curve = Curve.Linear(0f, -100f, 1f, 100f) },
                ],
            },
        ];
        // The second transition has no from state, so "stop" is taken whatever state is current;
        // "play" is taken from Idle alone.
        animator.transitions =
        [
            new AnimatorTransition { from = "Idle", trigger = "play", to = "Swipe" },
            new AnimatorTransition { trigger = "stop", to = "Idle" },
        ];
        return animator;
    }

    [Fact]
    public void Triggers_move_between_states_and_a_looping_state_wraps_its_tracks()
    {
        using var host = new HeadlessHost(deltaTime: 0.25f);
        var animator = NewHint(host.World);
        var hint = animator.SceneObject;
        var hand = hint.Find("Hand")!.GetComponent<UIRect>()!;
        host.RunFrames(2);
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Equal(0f, hint.GetComponent<CanvasGroup>()!.alpha);

        animator.SetTrigger("play");
        // The frame that takes the trigger also advances the new state by its 0.25 s, so the hand
        // is already a quarter of the way along: -100 + 200 * 0.25 = -50.
        host.RunFrames(1);
        Assert.Equal("Swipe", animator.CurrentState);
        Assert.Equal(1f, hint.GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal(-50f, hand.anchoredPosition.X, 3);
        host.RunFrames(4); // 1.25 s into a 1 s loop
        Assert.Equal(-50f, hand.anchoredPosition.X, 3);

        animator.SetTrigger("stop");
        host.RunFrames(1);
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Equal(0f, hint.GetComponent<CanvasGroup>()!.alpha);
        // Taking a transition uses its trigger up; if it stayed set, it would fire again on a
        // later frame.
        Assert.False(animator.IsTriggerSet("stop"));
    }

    [Fact]
    public void A_trigger_no_transition_takes_stays_set_until_one_does()
    {
        using var host = new HeadlessHost(deltaTime: 0.25f);
        var animator = NewHint(host.World);
        animator.Play("Swipe");
        animator.SetTrigger("play"); // no transition from Swipe on "play"
        host.RunFrames(3);
        Assert.Equal("Swipe", animator.CurrentState);
        Assert.True(animator.IsTriggerSet("play"));

        animator.SetTrigger("stop");
        host.RunFrames(1);
        Assert.Equal("Idle", animator.CurrentState);
        // "play" has been waiting since before "stop". The previous frame made one transition, to
        // Idle, and left "play" set, so it takes this further frame to go from Idle back to Swipe.
        host.RunFrames(1);
        Assert.Equal("Swipe", animator.CurrentState);
    }

    [Fact]
    public void A_state_that_does_not_loop_holds_its_last_values()
    {
        using var host = new HeadlessHost(deltaTime: 0.5f);
        var obj = host.World.CreateObject("Pop");
        var animator = obj.AddComponent<Animator>();
        animator.states =
        [
            new AnimationState
            {
                name = "Pop", tracks =
                [
                    new AnimationTrack { property = AnimatedProperty.Scale, curve = Curve.Linear(0f, 0.5f, 1f, 1.5f) },
                    new AnimationTrack { property = AnimatedProperty.Rotation, curve = Curve.Linear(0f, 0f, 1f, 90f) },
                ],
            },
        ];
        // Five frames of 0.5 s make 2.5 s, well past the last keys at 1 s, so a wrapped state
        // would show a halfway value instead of the final one.
        host.RunFrames(5);

        // Scale drives X and Y together and leaves Z at 1.
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), obj.Transform.LocalScale);
        // Rotation is in degrees about Z: a quarter turn carries the X axis onto the Y axis.
        // Comparing a turned vector avoids depending on the quaternion's sign.
        var turned = Vector3.Transform(Vector3.UnitX, obj.Transform.LocalRotation);
        Assert.Equal(0f, turned.X, 5);
        Assert.Equal(1f, turned.Y, 5);
    }

    [Fact]
    public void The_strict_scene_loader_reads_an_animator()
    {
        // Each curve is a list of [time, value] pairs, and an empty target is accepted just like a
        // missing one.
        const string json = """
        {
          "objects": [
            { "name": "Hint", "components": [
              { "component": "Animator",
                "defaultState": "Idle",
                "states": [
                  { "name": "Idle", "tracks": [ { "property": "Alpha", "curve": [[0, 0]] } ] },
                  { "name": "Swipe", "loop": true, "tracks": [
                    { "target": "", "property": "PositionX", "curve": [[0, -80], [0.6, 80], [1.2, -80]] } ] }
                ],
                "transitions": [
                  { "from": "Idle", "trigger": "play", "to": "Swipe" },
                  { "trigger": "stop", "to": "Idle" }
                ] }
            ] }
          ]
        }
        """;
        var world = EngineSystems.NewWorld();
        var loader = new SceneFileLoader(new ComponentTypes(), new AssetLibrary());
        // The creation scope closes before the assertions, which then find Idle current without a
        // single frame having run.
        using (world.BeginCreation()) loader.Load(world, "hint.scene.json", json);

        var animator = world.FindByPath("Hint")!.GetComponent<Animator>()!;
        Assert.Equal(["Idle", "Swipe"], animator.states.Select(s => s.name));
        // A state's length comes from its last key time, 1.2 here, and not from the number of
        // keys.
        Assert.Equal(1.2f, animator.states[1].Length, 5);
        Assert.Equal("stop", animator.transitions[1].trigger);
        Assert.Equal("Idle", animator.CurrentState);
    }
}
