/*
 * Tests the two ways RotateObject responds to input: a joystick turns the object in place, and
 * with rotateCamera set a drag orbits the camera around it. The nested Scene builds camera,
 * joystick and model and runs one frame, so each test begins with everything started. Tests then
 * set the pointer and call Frame, and compare rotations and positions within small tolerances
 * where the values are computed.
 */
using System.Numerics;
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

namespace Squeaky.Game.Tests.Level;

public sealed class RotateObjectTests
{
    private static readonly Vector3 ObjectPosition = new(1, 2, 3);
    /// <summary>
    /// Tilted on several axes, so a turn about the world's up axis differs from one about the
    /// object's own.
    /// </summary>
    private static readonly Quaternion StartTurn = Quaternion.CreateFromYawPitchRoll(0.3f, -0.2f, 0.1f);

    /// <summary>
    /// Owns the TestWorld and disposes it, so each test needs only one using.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public Scene(bool rotateCamera)
        {
            Test = new TestWorld();
            (Camera, Rotator, Stick) = Test.Build(w =>
            {
                var cameraObject = w.CreateObject("Camera");
                // About 7.3 units from the object, not ten, so the jump to the orbit distance on a
                // press is visible.
                cameraObject.Transform.Position = new Vector3(0, 0, -4);
                var camera = cameraObject.AddComponent<Camera>();

                // A joystick ring 100 pixels wide centred at (100, 100) on a canvas drawn one to one.
                var canvas = w.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                var ring = w.CreateObject("Stick", canvas.Transform);
                var rect = ring.AddComponent<UIRect>();
                rect.anchorMin = rect.anchorMax = Vector2.Zero;
                rect.anchoredPosition = new Vector2(100, 100);
                rect.size = new Vector2(100, 100);
                ring.AddComponent<Image>();
                var stick = ring.AddComponent<Joystick>();
                // The knob travels 25 pixels, so a press well inside the ring reads full deflection.
                stick.handleRange = 0.5f;

                var model = w.CreateObject("Model");
                model.Transform.Position = ObjectPosition;
                model.Transform.Rotation = StartTurn;
                var rotator = model.AddComponent<RotateObject>().With("_joystick", stick).With("_sensivityX", 4f);
                rotator.rotateCamera = rotateCamera;
                return (camera, rotator, stick);
            });
            Test.RunFrames(1);
        }

        public TestWorld Test { get; }
        public Camera Camera { get; }
        public RotateObject Rotator { get; }
        public Joystick Stick { get; }

        /// <summary>
        /// The frame length is set on each call, so a long frame in one step does not carry over to
        /// the next.
        /// </summary>
        public void Frame(float deltaTime = 1f / 30f)
        {
            Test.Host.DeltaTime = deltaTime;
            Test.RunFrames(1);
        }

        /// <summary>
        /// Turns fractions of the view into pixels, so drags keep their meaning at whatever size
        /// the screen has.
        /// </summary>
        public Vector2 Viewport(float x, float y) => new(x * Test.World.Screen.Width, y * Test.World.Screen.Height);

        public void Dispose() => Test.Dispose();
    }

    [Fact]
    public void A_joystick_at_rest_leaves_the_object_as_it_was()
    {
        using var scene = new Scene(rotateCamera: false);

        // Half a second is long enough for any unwanted turn to show.
        scene.Frame(0.5f);

        Assert.Equal(Vector2.Zero, scene.Stick.Direction);
        AssertSameTurn(StartTurn, scene.Rotator.Transform.Rotation);
        Assert.Equal(ObjectPosition, scene.Rotator.Transform.Position);
    }

    [Fact]
    public void A_full_right_deflection_at_sensitivity_four_for_half_a_second_turns_two_degrees_about_up_in_place()
    {
        using var scene = new Scene(rotateCamera: false);
        // 25 pixels right of the ring's centre equals the knob's whole travel, which reads as a
        // deflection of 1.
        scene.Test.Host.Pointer.Press(new Vector2(125, 100));

        scene.Frame(0.5f);

        Assert.Equal(new Vector2(1, 0), scene.Stick.Direction);
        // Deflection 1 times sensitivity 4 times 0.5 seconds gives 2 degrees. The new turn
        // multiplies from the left, so it is applied after the starting turn, about the world's up
        // axis.
        AssertSameTurn(Quaternion.CreateFromAxisAngle(Vector3.UnitY, float.DegreesToRadians(2)) * StartTurn, scene.Rotator.Transform.Rotation);
        AssertNear(ObjectPosition, scene.Rotator.Transform.Position);
    }

    /// <summary>
    /// The first frame of a press has no earlier point to measure a drag from, so the rotation must
    /// stay while the position is already placed ten units behind the object.
    /// </summary>
    [Fact]
    public void On_the_press_frame_the_camera_only_moves_to_the_object_and_back_ten_units()
    {
        using var scene = new Scene(rotateCamera: true);
        var before = scene.Camera.Transform.Rotation;
        scene.Test.Host.Pointer.Press(scene.Viewport(0.25f, 0.5f));

        scene.Frame();

        var camera = scene.Camera.Transform;
        AssertSameTurn(before, camera.Rotation);
        AssertNear(ObjectPosition - camera.Forward * 10, camera.Position);
    }

    /// <summary>
    /// A whole view is worth 180 degrees. Moving from 0.25 to 0.75 across gives 90 about Y;
    /// vertical moves have the opposite sign, so going from 0.6 down to 0.5 gives 18 about X.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector3, float> OrbitDrags => new()
    {
        { "a move right across half the view", new(0.25f, 0.5f), new(0.75f, 0.5f), Vector3.UnitY, 90 },
        { "a move left across half the view", new(0.75f, 0.5f), new(0.25f, 0.5f), Vector3.UnitY, -90 },
        { "a move up across half the view", new(0.5f, 0.25f), new(0.5f, 0.75f), Vector3.UnitX, -90 },
        { "a short move down", new(0.5f, 0.6f), new(0.5f, 0.5f), Vector3.UnitX, 18 },
    };

    [Theory]
    [MemberData(nameof(OrbitDrags))]
    public void A_drag_between_two_frames_orbits_the_camera_about_the_object_by_half_a_turn_per_view(string drag, Vector2 from, Vector2 to,
        Vector3 worldAxis, float degrees)
    {
        using var scene = new Scene(rotateCamera: true);
        scene.Test.Host.Pointer.Press(scene.Viewport(from.X, from.Y));
        // The press gets its own frame to fix the drag's starting point and place the camera; the
        // rotation to compare with is taken after it.
        scene.Frame();
        var before = scene.Camera.Transform.Rotation;

        scene.Test.Host.Pointer.Move(scene.Viewport(to.X, to.Y));
        scene.Frame();

        var camera = scene.Camera.Transform;
        AssertSameTurn(Quaternion.CreateFromAxisAngle(worldAxis, float.DegreesToRadians(degrees)) * before, camera.Rotation, drag);
        Assert.Equal(10f, Vector3.Distance(ObjectPosition, camera.Position), 1e-3f);
        // The object must also lie straight ahead of the camera, which the distance alone would
        // not show.
        AssertNear(ObjectPosition - camera.Forward * 10, camera.Position);
    }

    [Fact]
    public void Without_a_press_nothing_moves()
    {
        using var scene = new Scene(rotateCamera: true);
        var camera = scene.Camera.Transform;
        var (position, rotation) = (camera.Position, camera.Rotation);

        // Two moves with a frame after each make a large pointer change between frames, which
        // would orbit the camera if no press were needed.
        scene.Test.Host.Pointer.Move(scene.Viewport(0.9f, 0.9f));
        scene.Frame();
        scene.Test.Host.Pointer.Move(scene.Viewport(0.1f, 0.1f));
        scene.Frame();

        Assert.Equal(position, camera.Position);
        Assert.Equal(rotation, camera.Rotation);
        Assert.Equal(StartTurn, scene.Rotator.Transform.Rotation);
    }

    [Fact]
    public void A_press_that_the_joystick_takes_does_not_orbit()
    {
        using var scene = new Scene(rotateCamera: true);
        var camera = scene.Camera.Transform;
        var (position, rotation) = (camera.Position, camera.Rotation);

        // 20 pixels from the ring's centre is well inside it, so the joystick takes the press and
        // keeps it when the pointer moves off the ring.
        scene.Test.Host.Pointer.Press(new Vector2(120, 100));
        scene.Frame();
        scene.Test.Host.Pointer.Move(new Vector2(300, 300));
        scene.Frame();

        Assert.Equal(position, camera.Position);
        Assert.Equal(rotation, camera.Rotation);
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. For unit
    /// quaternions the limit allows a difference of about 0.16 degrees.
    /// </summary>
    private static void AssertSameTurn(Quaternion expected, Quaternion actual, string? what = null) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - 1e-6f, $"{what}: expected {expected}, got {actual}");

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
