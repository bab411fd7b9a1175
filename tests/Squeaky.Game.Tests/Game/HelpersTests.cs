/*
 * Checks the stateless Helpers functions: interval mapping, damping, switching a CanvasGroup,
 * projecting a screen point onto a plane, and random flags. Tests that need logging, a camera or
 * random numbers open a TestWorld first, because the helpers report errors and draw numbers
 * through it; the pure damping tests do without. Results that pass through trigonometry or
 * projection are compared with the AssertClose tolerances. Failure cases check the returned value
 * as well as the logged text.
 */
using System.Globalization;
using System.Numerics;
using Brio;
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;
using Plane = Squeaky.Platform.Physics.Plane;

namespace Squeaky.Game.Tests.Game;

public sealed class HelpersTests
{
    private const string NoCamera = "Cannot cast rays to determine position without a non null camera.";
    private const string Missed = "Raycast for finding a position on the XY plane did not hit the plane.";

    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(0.25f, -0.5f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(1f, 1f)]
    public void Maps_the_unit_interval_onto_minus_one_to_one(float value01, float expected)
    {
        using var testWorld = new TestWorld();

        // Exact equality is fine here: 2 * 0.25 - 1 = -0.5 and the other rows have no rounding in
        // binary.
        Assert.Equal(expected, Helpers.Min1_To_1_From_0_To_1(value01));
        Assert.Empty(testWorld.Log.Entries);
    }

    /// <summary>
    /// The row 1.0000001 is the next float above 1, and -1e-7 lies just below 0, so the range check
    /// may have no tolerance. Infinity must be caught as well.
    /// </summary>
    [Theory]
    [InlineData(1.5f, "1.5")]
    [InlineData(-0.1f, "-0.1")]
    [InlineData(1.0000001f, "1.0000001")]
    [InlineData(-1e-7f, "-1E-07")]
    [InlineData(float.PositiveInfinity, "Infinity")]
    public void A_value_outside_the_unit_interval_is_an_error_and_gives_zero(float value01, string text)
    {
        using var testWorld = new TestWorld();

        Assert.Equal(0f, Helpers.Min1_To_1_From_0_To_1(value01));
        Assert.Equal([$"Value {text} is not of unit length."], testWorld.Errors);
    }

    [Fact]
    public void The_value_in_the_error_is_written_the_same_way_whatever_the_machines_language()
    {
        using var testWorld = new TestWorld();
        var culture = CultureInfo.CurrentCulture;
        // The invariant culture itself is read-only; its clone can be changed. With a decimal
        // comma in force, culture-dependent formatting would write "1,5".
        var decimalComma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        decimalComma.NumberFormat.NumberDecimalSeparator = ",";
        CultureInfo.CurrentCulture = decimalComma;
        try
        {
            Helpers.Min1_To_1_From_0_To_1(1.5f);
        }
        finally
        {
            // Restored even if the call throws, since the culture would otherwise stay on the
            // thread and affect whatever runs there next.
            CultureInfo.CurrentCulture = culture;
        }

        Assert.Equal(["Value 1.5 is not of unit length."], testWorld.Errors);
    }

    /// <summary>
    /// The share is 1 - smoothing^dt. For 0.5 and 2 that is 1 - 0.25 = 0.75; a dt of -1 gives 1 - 2
    /// = -1, a step away from the target; and a smoothing of 0 reaches the target for any positive
    /// time.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(0.5f, 2f, 0.75f)]
    [InlineData(0.5f, 0f, 0f)]
    [InlineData(0.25f, 1f, 0.75f)]
    [InlineData(0.5f, -1f, -1f)]
    [InlineData(0f, 0.5f, 1f)]
    public void Damping_vectors_covers_the_share_that_smoothing_and_time_leave_open(float smoothing, float dt, float share)
    {
        var source = new Vector3(2, -4, 10);
        var target = new Vector3(6, 4, -10);

        var damped = Helpers.Damp(source, target, smoothing, dt);

        AssertClose(source + (target - source) * share, damped);
    }

    [Fact]
    public void Damping_at_no_time_stays_at_the_source()
    {
        var source = new Vector3(1.1f, -2.3f, 0.7f);

        // Any positive smoothing to the power 0 is 1, so the share is 0 and the source must come
        // back without even a rounding error.
        Assert.Equal(source, Helpers.Damp(source, new Vector3(9, 9, 9), 0.3f, 0f));
        var rotation = Quaternion.CreateFromYawPitchRoll(0.3f, -0.2f, 1.1f);
        AssertClose(rotation, Helpers.Damp(rotation, Quaternion.Identity, 0.3f, 0f));
    }

    [Fact]
    public void Damping_rotations_gives_the_normalised_interpolation()
    {
        var quarterTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

        var halfway = Helpers.Damp(Quaternion.Identity, quarterTurn, 0.5f, 1f);
        var threeQuarters = Helpers.Damp(Quaternion.Identity, quarterTurn, 0.5f, 2f);

        // Halfway along the chord, normalised, is exactly the eighth turn; unnormalised it would be shorter.
        AssertClose(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4), halfway);
        Assert.Equal(1f, threeQuarters.Length(), 5);
        // After two time units 0.5^2 = 0.25 of the source remains. The expected value mixes the
        // components 0.25 to 0.75 and then normalises, which differs from an interpolation at
        // constant angular speed.
        AssertClose(Quaternion.Normalize(Quaternion.Identity * 0.25f + quarterTurn * 0.75f), threeQuarters);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Switching_a_CanvasGroup_sets_all_three_flags_at_once(bool value)
    {
        using var testWorld = new TestWorld();
        var group = testWorld.Build(w => w.CreateObject("Page").AddComponent<CanvasGroup>());
        // Each property starts away from its expected value, so one that the helper left untouched
        // would be noticed.
        group.Alpha = 0.4f;
        group.Interactable = !value;
        group.BlocksPointer = !value;

        Helpers.SetFadesetValueImmediate(group, value);

        Assert.Equal(value ? 1f : 0f, group.Alpha);
        Assert.Equal(value, group.Interactable);
        Assert.Equal(value, group.BlocksPointer);
    }

    [Theory]
    [InlineData(270f, 480f)]
    [InlineData(405f, 120f)]
    [InlineData(0f, 960f)]
    public void A_screen_point_lands_on_the_plane_where_its_ray_crosses_it(float x, float y)
    {
        using var testWorld = new TestWorld();
        var camera = BuildCamera(testWorld, new Vector3(1, 2, -10));
        var plane = new Plane(Vector3.UnitZ, new Vector3(0, 0, 2));

        // The z of the screen point is 0; the distance along the ray has to come from the plane.
        var hit = Helpers.GetScreenPositionOnXYPlane(camera, new Vector3(x, y, 0), plane, out var result);

        Assert.True(hit);
        // The camera looks straight along +z, so the plane lies 12 units ahead of it.
        AssertClose(camera.ScreenToWorldPoint(new Vector3(x, y, 12)), result);
        Assert.Equal(2f, result.Z, 4);
        Assert.Empty(testWorld.Log.Entries);
    }

    [Fact]
    public void The_projection_asks_for_a_yellow_debug_ray_ten_times_its_direction()
    {
        using var testWorld = new TestWorld();
        var camera = BuildCamera(testWorld, new Vector3(0, 0, -10));
        var plane = new Plane(Vector3.UnitZ, Vector3.Zero);
        var screenPoint = new Vector3(405, 120, 0);
        // Taken separately from the camera, so the drawn line is compared with the camera's ray
        // and not with the helper's own result.
        var ray = camera.ScreenPointToRay(screenPoint);

        Helpers.GetScreenPositionOnXYPlane(camera, screenPoint, plane, out _);
        // The line is requested during the call and read from the world after one frame.
        testWorld.RunFrames(1);

        var line = Assert.Single(testWorld.World.Debug.Lines);
        AssertClose(ray.Origin, line.From);
        AssertClose(ray.Origin + ray.Direction * 10, line.To);
        Assert.Equal(1f, line.Color.R, 4);
        Assert.Equal(0.9216f, line.Color.G, 4);
        Assert.Equal(0.0157f, line.Color.B, 4);
        Assert.Equal(1f, line.Color.A, 4);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 5f)]
    [InlineData(0f, 1f, 0f, -3f)]
    [InlineData(0f, 0f, 1f, -20f)]
    public void A_ray_that_misses_the_plane_gives_false_zero_and_an_error(float nx, float ny, float nz, float offset)
    {
        using var testWorld = new TestWorld();
        var camera = BuildCamera(testWorld, new Vector3(0, 0, -10));
        var normal = new Vector3(nx, ny, nz);
        // The first two run parallel to the centre ray, the last lies behind the camera.
        var plane = new Plane(normal, normal * offset);

        var hit = Helpers.GetScreenPositionOnXYPlane(camera, new Vector3(270, 480, 0), plane, out var result);

        Assert.False(hit);
        Assert.Equal(Vector3.Zero, result);
        Assert.Equal([Missed], testWorld.Errors);
        // The debug ray is drawn on a miss too, which separates this failure from the one without
        // a camera.
        testWorld.RunFrames(1);
        Assert.Single(testWorld.World.Debug.Lines);
    }

    [Fact]
    public void Without_a_camera_there_is_no_projection_and_no_ray()
    {
        using var testWorld = new TestWorld();

        var hit = Helpers.GetScreenPositionOnXYPlane(null, new Vector3(270, 480, 0), new Plane(Vector3.UnitZ, 0f), out var result);
        testWorld.RunFrames(1);

        Assert.False(hit);
        Assert.Equal(Vector3.Zero, result);
        Assert.Equal([NoCamera], testWorld.Errors);
        Assert.Empty(testWorld.World.Debug.Lines);
    }

    [Fact]
    public void A_destroyed_camera_counts_as_no_camera()
    {
        using var testWorld = new TestWorld();
        var camera = BuildCamera(testWorld, new Vector3(0, 0, -10));
        // Destruction takes effect when the frame runs. The variable still refers to the object
        // afterwards, so a plain reference check for null would not catch it.
        testWorld.World.Destroy(camera.SceneObject);
        testWorld.RunFrames(1);

        var hit = Helpers.GetScreenPositionOnXYPlane(camera, new Vector3(270, 480, 0), new Plane(Vector3.UnitZ, 0f), out var result);

        Assert.False(hit);
        Assert.Equal(Vector3.Zero, result);
        Assert.Equal([NoCamera], testWorld.Errors);
    }

    [Fact]
    public void Random_flags_follow_the_worlds_seeded_random()
    {
        // Opens a world with the given seed for each call and disposes it before the next call.
        // RandomBool takes no world, so the one open at that moment must supply its numbers.
        List<bool> Draw(ulong seed, Func<World, bool> flag)
        {
            using var testWorld = new TestWorld(new WorldOptions { Seed = seed });
            return [.. Enumerable.Range(0, 64).Select(_ => flag(testWorld.World))];
        }

        var flags = Draw(5, _ => Helpers.RandomBool());

        Assert.Equal(flags, Draw(5, _ => Helpers.RandomBool()));
        // Pins the rule as well as the source: one draw per flag, and true from 0.5 upwards. A
        // second draw per flag would shift the sequence.
        Assert.Equal(Draw(5, w => w.Random.Value() >= 0.5f), flags);
        Assert.NotEqual(flags, Draw(6, _ => Helpers.RandomBool()));
        Assert.Contains(true, flags);
        Assert.Contains(false, flags);
    }

    private static Camera BuildCamera(TestWorld testWorld, Vector3 position) =>
        testWorld.Build(w =>
        {
            var camera = w.CreateObject("Main Camera").AddComponent<Camera>();
            camera.Transform.Position = position;
            return camera;
        });

    /// <summary>
    /// Allows an absolute distance of 0.0001, enough for float rounding at the small coordinates
    /// used here.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative describe the same rotation, hence the absolute value of the
    /// dot product. The length is checked separately, because a result that is not normalised could
    /// still give a dot product near 1.
    /// </summary>
    private static void AssertClose(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(MathF.Abs(Quaternion.Dot(expected, actual)) - 1) < 1e-5f && MathF.Abs(actual.Length() - 1) < 1e-5f,
            $"expected {expected}, got {actual}");
}
