using System.Numerics;
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Rendering;

namespace Squeaky.Game.Tests.Level;

public sealed class JoystickTestTests
{
    // A 100 x 100 screen seen by a 90 degree camera at z = 50: at that depth one pixel is one world unit, and the
    // negated screen y makes an upward drag a downward world move.
    private static (TestWorld Test, JoystickTest Stick) Build()
    {
        var test = new TestWorld();
        test.World.Screen.Width = 100;
        test.World.Screen.Height = 100;
        var stick = test.Build(w =>
        {
            var camera = w.CreateObject("Camera");
            camera.Transform.Position = new Vector3(0, 0, 50);
            camera.AddComponent<Camera>().fieldOfView = 90;
            return w.CreateObject("Stick").AddComponent<JoystickTest>();
        });
        test.RunFrames(1);
        return (test, stick);
    }

    [Theory]
    [InlineData(3f, -4f, 0.6f, 0.8f)]
    [InlineData(0.3f, -0.4f, 0.3f, 0.4f)]
    [InlineData(-6f, 8f, -0.6f, -0.8f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void The_direction_is_the_world_drag_offset_cut_to_length_one(float dx, float dy, float x, float y)
    {
        var (test, stick) = Build();
        using var _ = test;
        var start = new Vector2(50, 50);

        test.Host.Pointer.Press(start);
        test.RunFrames(1);
        test.Host.Pointer.Move(start + new Vector2(dx, dy));
        // The next physics step still sees the old point; the one after sees the move.
        test.RunFrames(2);

        Assert.Equal(x, stick.Direction.X, 1e-3f);
        Assert.Equal(y, stick.Direction.Y, 1e-3f);
    }

    [Fact]
    public void After_release_the_direction_goes_back_to_nothing_on_the_next_physics_step()
    {
        var (test, stick) = Build();
        using var _ = test;
        test.Host.Pointer.Press(new Vector2(50, 50));
        test.RunFrames(1);
        test.Host.Pointer.Move(new Vector2(53, 46));
        test.RunFrames(2);
        Assert.NotEqual(Vector2.Zero, stick.Direction);

        test.Host.Pointer.Release();
        test.RunFrames(2);

        Assert.Equal(Vector2.Zero, stick.Direction);
    }
}
