/*
 * Plays key and gamepad steps of an input script on a headless host and checks what the world's
 * input reports in each frame. Run hooks a ScriptRunner to BeforeFrame, runs the frames one at a
 * time and notes the input after each, so an index in the returned list is a frame number. The
 * last test leaves scripts out and sets keys on the host's pointer directly.
 */
using System.Numerics;
using Squeaky.Platform.Hosting;
using Squeaky.Platform.Input;

namespace Squeaky.Platform.Tests.Hosting;

public sealed class DeviceScriptStepTests
{
    /// <summary>Runs the script headless and records, frame by frame, what the world's input saw.</summary>
    private static List<(bool Pressed, bool Held, Vector2 Stick, bool Start)> Run(string json, int frames, KeySet key)
    {
        using var host = new HeadlessHost();
        var runner = new ScriptRunner(InputScript.Parse(json, "s.json"), host.World, host.Pointer, []);
        // Hooked before the first RunFrame, so that a step for frame 0 would not be missed and
        // each step is applied before its frame runs.
        host.BeforeFrame += runner.BeforeFrame;
        var seen = new List<(bool, bool, Vector2, bool)>();
        for (var i = 0; i < frames; i++)
        {
            host.RunFrame();
            var input = host.World.Input;
            seen.Add((input.KeyPressed(key), input.KeyHeld(key), input.LeftStick, input.GamepadPressed(GamepadButtons.Start)));
        }
        return seen;
    }

    [Fact]
    public void A_key_tap_is_pressed_in_its_frame_only_though_it_is_never_held()
    {
        var seen = Run("""[{"frame":2,"key":"Escape"}]""", 5, KeySet.Escape);

        Assert.Equal([false, false, true, false, false], seen.Select(s => s.Pressed));
        Assert.All(seen, s => Assert.False(s.Held));
    }

    [Fact]
    public void A_held_key_is_pressed_once_held_for_its_frames_and_then_let_go()
    {
        // A hold of 3 counts the frame of the press: down in frames 1, 2 and 3, up again in 4.
        var seen = Run("""[{"frame":1,"key":"Right","hold":3}]""", 6, KeySet.Right);

        Assert.Equal([false, true, false, false, false, false], seen.Select(s => s.Pressed));
        Assert.Equal([false, true, true, true, false, false], seen.Select(s => s.Held));
    }

    [Fact]
    public void The_stick_stays_where_a_step_put_it_and_a_pad_button_is_pressed_for_one_frame()
    {
        // Frame 2 names no axis, so it must not reset the stick; the value from frame 1 lasts
        // until frame 4 sets another.
        var seen = Run("""
            [{"frame":1,"gamepad":{"leftX":1}},{"frame":2,"gamepad":{"press":"Start"}},{"frame":4,"gamepad":{"leftX":0.1}}]
            """, 6, KeySet.None);

        Assert.Equal([false, false, true, false, false, false], seen.Select(s => s.Start));
        Assert.Equal(Vector2.Zero, seen[0].Stick);
        Assert.Equal(new Vector2(1, 0), seen[1].Stick);
        Assert.Equal(new Vector2(1, 0), seen[3].Stick); // the press left the stick alone
        Assert.Equal(Vector2.Zero, seen[5].Stick); // 0.1 is inside the dead zone
    }

    [Fact]
    public void Pad_presses_and_key_taps_that_come_too_close_take_turns_and_none_is_lost()
    {
        // Three presses asked for in frames 1, 2 and 2 come out in 1, 3 and 5, because the button
        // has to be up for a frame before it can count as pressed again.
        var pad = Run("""[{"frame":1,"gamepad":{"press":"Start"}},{"frame":2,"gamepad":{"press":"Start"}},{"frame":2,"gamepad":{"press":"Start"}}]""",
            9, KeySet.None);
        // Key taps need no such gap, as a tap is never held: frames 1, 1 and 2 become 1, 2 and 3.
        var keys = Run("""[{"frame":1,"key":"P"},{"frame":1,"key":"P"},{"frame":2,"key":"P"}]""", 5, KeySet.P);

        Assert.Equal([false, true, false, true, false, true, false, false, false], pad.Select(s => s.Start));
        Assert.Equal([false, true, true, true, false], keys.Select(s => s.Pressed));
    }

    /// <summary>
    /// Up is positive on the vertical axis, opposite keys cancel to 0, and a key that does not
    /// steer leaves both axes at 0.
    /// </summary>
    [Theory]
    [InlineData(KeySet.Right, 1f, 0f)]
    [InlineData(KeySet.D, 1f, 0f)]
    [InlineData(KeySet.Left | KeySet.Up, -1f, 1f)]
    [InlineData(KeySet.A | KeySet.S, -1f, -1f)]
    [InlineData(KeySet.Left | KeySet.Right, 0f, 0f)]
    [InlineData(KeySet.Enter, 0f, 0f)]
    public void Arrows_and_wasd_steer_the_axes(KeySet held, float horizontal, float vertical)
    {
        using var host = new HeadlessHost();
        host.Pointer.SetKeys(held);
        // The world's input is read after a frame has run with the keys set.
        host.RunFrame();

        Assert.Equal(horizontal, host.World.Input.GetAxis(InputState.HorizontalAxis));
        Assert.Equal(vertical, host.World.Input.GetAxis(InputState.VerticalAxis));
    }
}
