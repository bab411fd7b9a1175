/*
 * Covers input scripts from text to effect: parsing JSON into steps, reading a script file, and
 * running pointer and invoke steps against a world. Faults in the script's form are reported by
 * Parse, before there is a world; a target that does not exist is found when the runner reaches
 * the step's frame. Both come as InputScriptException, with messages compared word for word, while
 * an exception from an invoked method passes through unchanged. Switch and Remote at the middle of
 * the class are the targets that the invoke tests call.
 */
using System.Numerics;
using Squeaky.Platform.Hosting;
using Squeaky.Platform.Input;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Tests.Hosting;

public sealed class InputScriptTests
{
    /// <summary>
    /// Steps are counted from 0, so a fault in the second object reads "step 1"; faults of the
    /// document as a whole name no step. Several rows sit at the edge of a type: 1e10 is a whole
    /// number but too big for an int, and 1e39 is too big for a float. Key names must match
    /// exactly, so "escape", "1" and "Escape, Enter" are refused, although Enum.Parse can accept
    /// such forms. The last row has balanced brackets, nested so deeply that it is refused as JSON
    /// before its content is looked at.
    /// </summary>
    [Theory]
    [InlineData("{}", "s.json: the script is a JSON array of steps")]
    [InlineData("[1]", "s.json: step 0: a step is an object")]
    [InlineData("""[{"pointer":"down","x":0,"y":0}]""", "s.json: step 0: \"frame\" must be a whole number of at least 0")]
    [InlineData("""[{"frame":-1,"pointer":"down","x":0,"y":0}]""", "s.json: step 0: \"frame\" must be a whole number of at least 0")]
    [InlineData("""[{"frame":1}]""", "s.json: step 0: a step has exactly one action, \"pointer\", \"invoke\", \"click\", \"snapshot\", \"key\" or \"gamepad\"")]
    [InlineData("""[{"frame":1,"pointer":"down","x":0,"y":0,"invoke":"A.B"}]""", "s.json: step 0: a step has exactly one action, \"pointer\", \"invoke\", \"click\", \"snapshot\", \"key\" or \"gamepad\"")]
    [InlineData("""[{"frame":1,"pointer":"tap","x":0,"y":0}]""", "s.json: step 0: unknown pointer action \"tap\" (down, move or up)")]
    [InlineData("""[{"frame":1,"pointer":"down","x":0}]""", "s.json: step 0: \"y\" must be a number (viewport units)")]
    [InlineData("""[{"frame":1,"pointer":"up","x":0,"y":0},{"frame":2,"invoke":"Nothing"}]""", "s.json: step 1: \"Nothing\" is not Type.Method or Path/Type.Method")]
    [InlineData("""[{"frame":1,"invoke":"A.B","when":3}]""", "s.json: step 0: unknown key \"when\"")]
    [InlineData("[", "s.json: not valid JSON (line 1)")]
    [InlineData("""[{"frame":1,"click":"A","snapshot":"ui"}]""", "s.json: step 0: a step has exactly one action, \"pointer\", \"invoke\", \"click\", \"snapshot\", \"key\" or \"gamepad\"")]
    [InlineData("""[{"frame":1,"click":3}]""", "s.json: step 0: \"click\" is a string")]
    [InlineData("""[{"frame":1,"click":""}]""", "s.json: step 0: \"click\" names an object path such as \"Menus/Home/Start\"")]
    [InlineData("""[{"frame":1,"click":"A","x":0.5}]""", "s.json: step 0: unknown key \"x\"")]
    [InlineData("""[{"frame":1,"snapshot":"world"}]""", "s.json: step 0: unknown snapshot \"world\" (ui)")]
    // Every key with a value of the wrong JSON type.
    [InlineData("""[{"frame":false,"pointer":"down","x":0,"y":0}]""", "s.json: step 0: \"frame\" must be a whole number of at least 0")]
    [InlineData("""[{"frame":"3","pointer":"down","x":0,"y":0}]""", "s.json: step 0: \"frame\" must be a whole number of at least 0")]
    [InlineData("""[{"frame":null,"invoke":"A.B"}]""", "s.json: step 0: \"frame\" must be a whole number of at least 0")]
    [InlineData("""[{"frame":[1],"invoke":"A.B"}]""", "s.json: step 0: \"frame\" must be a whole number of at least 0")]
    [InlineData("""[{"frame":1.5,"invoke":"A.B"}]""", "s.json: step 0: \"frame\" must be a whole number of at least 0")]
    [InlineData("""[{"frame":1e10,"invoke":"A.B"}]""", "s.json: step 0: \"frame\" must be a whole number of at least 0")]
    [InlineData("""[{"frame":1,"pointer":"down","x":"a","y":0}]""", "s.json: step 0: \"x\" must be a number (viewport units)")]
    [InlineData("""[{"frame":1,"pointer":"down","x":0,"y":true}]""", "s.json: step 0: \"y\" must be a number (viewport units)")]
    [InlineData("""[{"frame":1,"pointer":"down","x":{},"y":0}]""", "s.json: step 0: \"x\" must be a number (viewport units)")]
    [InlineData("""[{"frame":1,"pointer":"down","x":1e39,"y":0}]""", "s.json: step 0: \"x\" must be a number (viewport units)")]
    [InlineData("""[{"frame":1,"pointer":7,"x":0,"y":0}]""", "s.json: step 0: unknown pointer action 7 (down, move or up)")]
    [InlineData("""[{"frame":1,"pointer":null,"x":0,"y":0}]""", "s.json: step 0: unknown pointer action null (down, move or up)")]
    [InlineData("""[{"frame":1,"invoke":["A.B"]}]""", "s.json: step 0: \"invoke\" is a string")]
    [InlineData("""[{"frame":1,"invoke":null}]""", "s.json: step 0: \"invoke\" is a string")]
    [InlineData("""[{"frame":1,"snapshot":["ui"]}]""", "s.json: step 0: \"snapshot\" is a string")]
    // Targets without a type, a method or an object name.
    [InlineData("""[{"frame":1,"invoke":"A."}]""", "s.json: step 0: \"A.\" is not Type.Method or Path/Type.Method")]
    [InlineData("""[{"frame":1,"invoke":".B"}]""", "s.json: step 0: \".B\" is not Type.Method or Path/Type.Method")]
    [InlineData("""[{"frame":1,"invoke":"/A.B"}]""", "s.json: step 0: \"/A.B\" is not Type.Method or Path/Type.Method")]
    [InlineData("""[{"frame":1,"invoke":"P//A.B"}]""", "s.json: step 0: \"P//A.B\" is not Type.Method or Path/Type.Method")]
    [InlineData("""[{"frame":1,"invoke":"P/.B"}]""", "s.json: step 0: \"P/.B\" is not Type.Method or Path/Type.Method")]
    [InlineData("""[{"frame":1,"invoke":"A.B","frame":2}]""", "s.json: step 0: key \"frame\" appears twice")]
    // Key and gamepad steps.
    [InlineData("""[{"frame":1,"key":"Esc"}]""", "s.json: step 0: unknown key \"Esc\" (Escape, Enter, F3, F12, Space, Tab, Up, Down, Left, Right, W, A, S, D, P, Shift)")]
    [InlineData("""[{"frame":1,"key":"escape"}]""", "s.json: step 0: unknown key \"escape\" (Escape, Enter, F3, F12, Space, Tab, Up, Down, Left, Right, W, A, S, D, P, Shift)")]
    [InlineData("""[{"frame":1,"key":"1"}]""", "s.json: step 0: unknown key \"1\" (Escape, Enter, F3, F12, Space, Tab, Up, Down, Left, Right, W, A, S, D, P, Shift)")]
    [InlineData("""[{"frame":1,"key":"Escape, Enter"}]""", "s.json: step 0: unknown key \"Escape, Enter\" (Escape, Enter, F3, F12, Space, Tab, Up, Down, Left, Right, W, A, S, D, P, Shift)")]
    [InlineData("""[{"frame":1,"key":27}]""", "s.json: step 0: \"key\" is a string")]
    [InlineData("""[{"frame":1,"key":"Up","hold":0}]""", "s.json: step 0: \"hold\" must be a whole number of frames from 1 to 1000000")]
    [InlineData("""[{"frame":1,"key":"Up","hold":2.5}]""", "s.json: step 0: \"hold\" must be a whole number of frames from 1 to 1000000")]
    [InlineData("""[{"frame":1,"key":"Up","x":0}]""", "s.json: step 0: unknown key \"x\"")]
    [InlineData("""[{"frame":1,"key":"Up","click":"A"}]""", "s.json: step 0: a step has exactly one action, \"pointer\", \"invoke\", \"click\", \"snapshot\", \"key\" or \"gamepad\"")]
    [InlineData("""[{"frame":1,"gamepad":{"leftZ":1}}]""", "s.json: step 0: unknown gamepad key \"leftZ\" (leftX, leftY or press)")]
    [InlineData("""[{"frame":1,"gamepad":{"leftX":1.5}}]""", "s.json: step 0: gamepad \"leftX\" must be a number from -1 to 1")]
    [InlineData("""[{"frame":1,"gamepad":{"leftY":"up"}}]""", "s.json: step 0: gamepad \"leftY\" must be a number from -1 to 1")]
    [InlineData("""[{"frame":1,"gamepad":{"press":"X"}}]""", "s.json: step 0: unknown gamepad button \"X\" (A, B, Start, Up, Down, Left, Right)")]
    [InlineData("""[{"frame":1,"gamepad":{}}]""", "s.json: step 0: \"gamepad\" sets at least one of leftX, leftY and press")]
    [InlineData("""[{"frame":1,"gamepad":"Start"}]""", "s.json: step 0: \"gamepad\" is an object such as {\"leftX\":0.8} or {\"press\":\"Start\"}")]
    [InlineData("""[{"frame":1,"gamepad":{"press":"A","press":"B"}}]""", "s.json: step 0: gamepad key \"press\" appears twice")]
    [InlineData("""[{"frame":1,"gamepad":{"press":"A"},"hold":3}]""", "s.json: step 0: unknown key \"hold\"")]
    [InlineData("[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]",
        "s.json: not valid JSON (line 1)")]
    public void A_malformed_script_names_its_step(string json, string message)
    {
        // The second argument is just the label that opens the message; the script itself is the
        // text in json.
        var error = Assert.Throws<InputScriptException>(() => InputScript.Parse(json, "s.json"));
        // The whole message is compared, so rewording it, or adding a key or button to a listed
        // set, means changing the rows above.
        Assert.Equal(message, error.Message);
    }

    /// <summary>
    /// ReadFile turns different failures (a folder, a missing file, too many bytes, bad encoding)
    /// into one exception type whose message starts with the path, so a caller has one thing to
    /// catch.
    /// </summary>
    [Fact]
    public void A_script_file_that_cannot_be_read_or_is_too_large_is_one_error_naming_it()
    {
        var folder = Directory.CreateTempSubdirectory("squeaky-script-").FullName;
        try
        {
            var notUtf8 = Path.Combine(folder, "latin1.json");
            // 0xE9 is a letter in Latin-1, but in UTF-8 it opens a three-byte sequence, which the
            // closing bracket cannot continue. The text must be refused for its encoding, not as
            // bad JSON.
            File.WriteAllBytes(notUtf8, [(byte)'[', 0xE9, (byte)']']);
            // /dev/zero never ends and has no useful length, so the size limit has to hold while
            // reading; a check of the reported length beforehand would not stop it. The expected
            // text for the missing file ends at the colon, because what follows is not fixed by
            // this test.
            var cases = new (string Path, string Message)[]
            {
                (folder, $"cannot read the input script '{folder}': it is a folder, not a file"),
                (Path.Combine(folder, "missing.json"), $"cannot read the input script '{Path.Combine(folder, "missing.json")}': "),
                ("/dev/zero", $"cannot read the input script '/dev/zero': it is larger than {InputScript.MaxFileBytes / (1024 * 1024)} MB"),
                (notUtf8, $"cannot read the input script '{notUtf8}': it is not UTF-8 text"),
            };
            // StartsWith instead of Equal, for the sake of the open-ended message of the missing
            // file.
            foreach (var (path, message) in cases)
                Assert.StartsWith(message, Assert.Throws<InputScriptException>(() => InputScript.ReadFile(path)).Message);
        }
        finally
        {
            // In a finally block so that the folder goes away even when an assertion fails.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Component that scripts call by name. Press is the plain case; Make, Counter and Window are
    /// public and take no parameters, yet have to be refused, each for a reason of its own. The
    /// type is private and nested, and scripts still reach it as "Switch".
    /// </summary>
    private sealed class Switch : Component
    {
        public int presses;

        public void Press() => presses++;

        /// <summary>
        /// Throws from inside the invoked method, to show which exception the caller of the runner
        /// gets.
        /// </summary>
        public void Jam() => throw new InvalidOperationException("the switch is jammed");

        /// <summary>
        /// Has no parameters but needs a type argument, which a script has no way to give.
        /// </summary>
        public T? Make<T>() => default;

        /// <summary>
        /// Returns a reference to the field and not a plain value, one of the two return kinds a
        /// script call refuses.
        /// </summary>
        public ref int Counter() => ref presses;

        /// <summary>
        /// A Span cannot be boxed, so a call that hands its result back as an object cannot carry
        /// it.
        /// </summary>
        public Span<int> Window() => [];
    }

    /// <summary>
    /// Target for an invoke without any component: a static type found by its bare name in the
    /// assemblies given to the runner.
    /// </summary>
    public static class Remote
    {
        /// <summary>
        /// Lasts for the whole test process, so tests compare it with a value read beforehand and
        /// not with a fixed number.
        /// </summary>
        public static int Calls { get; private set; }

        public static void Ping() => Calls++;
    }

    [Fact]
    public void Pointer_steps_drive_press_hold_and_release_edges_from_their_frames()
    {
        using var host = new HeadlessHost();
        // Down in 2, move in 3 and up in 5 leave frame 4 without a step, which shows that the
        // pointer stays held with no new input.
        var steps = InputScript.Parse("""
            [{"frame":2,"pointer":"down","x":0.5,"y":0.25},
             {"frame":3,"pointer":"move","x":0.6,"y":0.25},
             {"frame":5,"pointer":"up","x":0.6,"y":0.25}]
            """, "s.json");
        // The empty list holds the assemblies searched for static types; a script with no invoke
        // steps needs none.
        var runner = new ScriptRunner(steps, host.World, host.Pointer, []);
        host.BeforeFrame += runner.BeforeFrame;
        var seen = new List<(bool Pressed, bool Held, bool Released, float AxisX)>();
        // Read after each frame, so the index in seen is the frame number. Pressed and Released
        // are each true in one frame, and Held covers frames 2 to 4 but not the frame of the
        // release.
        host.AfterFrame += _ => seen.Add((host.World.Input.PrimaryPressed, host.World.Input.PrimaryHeld,
            host.World.Input.PrimaryReleased, host.World.Input.GetAxis(InputState.HorizontalDragAxis)));
        host.RunFrames(7);

        Assert.Equal([false, false, true, false, false, false, false], seen.Select(s => s.Pressed));
        Assert.Equal([false, false, true, true, true, false, false], seen.Select(s => s.Held));
        Assert.Equal([false, false, false, false, false, true, false], seen.Select(s => s.Released));
        // 0.1 of the 540-pixel width is 54 pixels; the default sensitivity is 0.1 per pixel.
        Assert.Equal(5.4f, seen[3].AxisX, 3);
        // Script positions are fractions of the viewport: 0.6 * 540 = 324, and 0.25 * 960 = 240.
        Assert.Equal(new Vector2(324, 240), host.World.Input.PointerPosition);
        Assert.True(runner.Finished);
    }

    [Fact]
    public void Invoke_steps_reach_a_component_by_path_or_by_type_and_a_static_type()
    {
        using var host = new HeadlessHost();
        var sw = host.World.CreateObject("Panel").AddComponent<Switch>();
        var before = Remote.Calls;
        // The two steps for frame 1 both run in that frame; sharing a frame does not drop or delay
        // an invoke.
        var steps = InputScript.Parse("""
            [{"frame":0,"invoke":"Panel/Switch.Press"},{"frame":1,"invoke":"Switch.Press"},{"frame":1,"invoke":"Remote.Ping"}]
            """, "s.json");
        // Remote is found because its assembly is in this list.
        var runner = new ScriptRunner(steps, host.World, host.Pointer, [typeof(Remote).Assembly]);
        host.BeforeFrame += runner.BeforeFrame;
        // Two frames are numbered 0 and 1, just enough to reach the last steps.
        host.RunFrames(2);

        // One press came through the object path and one through the type name alone, which works
        // here because the world has a single Switch.
        Assert.Equal(2, sw.presses);
        Assert.Equal(before + 1, Remote.Calls);
    }

    [Fact]
    public void What_an_invoked_method_throws_reaches_the_caller_as_itself()
    {
        using var host = new HeadlessHost();
        host.World.CreateObject("Panel").AddComponent<Switch>();
        var runner = new ScriptRunner(InputScript.Parse("""[{"frame":0,"invoke":"Panel/Switch.Jam"}]""", "s.json"),
            host.World, host.Pointer, []);

        // BeforeFrame is called by hand with frame 0, so no host loop stands between the throw and
        // the assertion. Assert.Throws wants the exact type, so the TargetInvocationException that
        // a reflection call normally wraps around an error would fail here.
        var error = Assert.Throws<InvalidOperationException>(() => runner.BeforeFrame(0));
        Assert.Equal("the switch is jammed", error.Message);
    }

    /// <summary>
    /// Each message has the step's index, its frame and the target as written, then the reason. A
    /// bare type name is looked for among active components and then static types, and more than
    /// one matching component is an error, not a pick of the first.
    /// </summary>
    [Theory]
    [InlineData("Nowhere/Switch.Press", "step 0 (frame 0): \"Nowhere/Switch.Press\": no object at 'Nowhere'")]
    [InlineData("Panel/Switch.Smash", "step 0 (frame 0): \"Panel/Switch.Smash\": Switch has no public parameterless method Smash")]
    [InlineData("Ghost.Press", "step 0 (frame 0): \"Ghost.Press\": no active Ghost component and no static type of that name")]
    [InlineData("Switch.Press", "step 0 (frame 0): \"Switch.Press\": there are 2 active Switch components; give the object path")]
    [InlineData("Panel/Switch.Make", "step 0 (frame 0): \"Panel/Switch.Make\": Switch.Make is generic; a script calls plain methods only")]
    [InlineData("Panel/Switch.Counter", "step 0 (frame 0): \"Panel/Switch.Counter\": Switch.Counter returns a value a script cannot take")]
    [InlineData("Panel/Switch.Window", "step 0 (frame 0): \"Panel/Switch.Window\": Switch.Window returns a value a script cannot take")]
    public void An_invoke_whose_target_is_missing_stops_the_run_naming_the_step(string target, string message)
    {
        using var host = new HeadlessHost();
        host.World.CreateObject("Panel").AddComponent<Switch>();
        // The second Switch makes the bare "Switch.Press" ambiguous; targets that start with
        // "Panel/" still mean one component.
        host.World.CreateObject("Other").AddComponent<Switch>();
        // Parsing succeeds for all these rows, as the targets are well formed. With $$ the doubled
        // braces insert the target, while single braces stay JSON.
        var steps = InputScript.Parse($$"""[{"frame":0,"invoke":"{{target}}"}]""", "s.json");
        var runner = new ScriptRunner(steps, host.World, host.Pointer, [typeof(Remote).Assembly]);

        var error = Assert.Throws<InputScriptException>(() => runner.BeforeFrame(0));
        Assert.Equal(message, error.Message);
    }
}
