/*
 * Checks a rigid body's rotation against hand-worked formulas: torque modes, accumulation, drag,
 * frozen axes, turning direction and inertia. Most tests take a body from one helper, which turns
 * gravity off and fixes the inertia, then apply torque or spin and run frames of one physics step
 * each. The expected numbers hold only while the step constant here equals the world's fixed step.
 */
using System.Numerics;
using Squeaky.Platform.Hosting;
using Squeaky.Platform.Physics;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Tests.Physics;

public sealed class RigidbodyTests
{
    private const float Step = 0.02f;

    /// <summary>A body whose inertia is set by hand, so the expected spin is plain arithmetic.</summary>
    private static (World World, Rigidbody Body) Body(Vector3 inertia, float mass = 2f, float angularDrag = 0f)
    {
        var world = EngineSystems.NewWorld();
        var body = world.CreateObject("Body").AddComponent<Rigidbody>();
        body.mass = mass;
        body.useGravity = false;
        body.angularDrag = angularDrag;
        body.inertiaTensor = inertia;
        // A frame of zero length runs before the body is handed out, so no simulated time has
        // passed when a test first pushes it.
        world.RunFrame(0f);
        return (world, body);
    }

    /// <summary>
    /// With a torque of 1 and an inertia of 4, Force gives 0.02 / 4 = 0.005 and Impulse 1 / 4 =
    /// 0.25. The other two modes leave inertia out.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.02f / 4f)]          // α = τ / I over one step
    [InlineData(ForceMode.Acceleration, 0.02f)]        // α = τ over one step
    [InlineData(ForceMode.Impulse, 1f / 4f)]           // Δω = τ / I at once
    [InlineData(ForceMode.VelocityChange, 1f)]         // Δω = τ at once
    public void Torque_in_each_mode_gives_the_spin_physics_predicts(ForceMode mode, float expected)
    {
        var (world, body) = Body(new Vector3(4));
        body.AddTorque(new Vector3(0, 1, 0), mode);
        world.RunFrame(Step);

        Assert.Equal(expected, body.AngularVelocity.Y, 5);
        Assert.Equal(0, body.AngularVelocity.X, 6);
    }

    [Fact]
    public void Torques_added_over_frames_accumulate_until_the_next_step()
    {
        var (world, body) = Body(new Vector3(1));
        body.AddTorque(new Vector3(1, 0, 0));
        body.AddTorque(new Vector3(1, 0, 0));
        world.RunFrame(0.01f); // no step yet
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        world.RunFrame(0.01f);
        // Two frames of 0.01 s make one step. Both torques of 1 act during it on an inertia of 1,
        // giving 2 × 0.02 = 0.04.
        Assert.Equal(2 * Step, body.AngularVelocity.X, 5);
    }

    [Fact]
    public void Angular_drag_decays_the_spin_step_by_step()
    {
        var (world, body) = Body(new Vector3(1), angularDrag: 2f);
        body.AngularVelocity = new Vector3(0, 10, 0);
        for (var i = 0; i < 50; i++) world.RunFrame(Step);

        // Each step multiplies the spin by 1 - 2 × 0.02 = 0.96, so 10 falls to about 1.299 after
        // 50 steps. Smooth exponential decay would give about 1.353, which this precision tells
        // apart.
        Assert.Equal(10 * MathF.Pow(1 - 2f * Step, 50), body.AngularVelocity.Y, 3);
        Assert.True(body.Transform.Rotation != Quaternion.Identity);
    }

    [Fact]
    public void Frozen_axes_neither_move_nor_turn()
    {
        var (world, body) = Body(new Vector3(1));
        // Gravity is switched back on so that the frozen position has something to resist.
        body.useGravity = true;
        body.constraints = RigidbodyConstraints.FreezePosition | RigidbodyConstraints.FreezeRotationZ;
        body.AddTorque(new Vector3(1, 1, 1), ForceMode.VelocityChange);
        for (var i = 0; i < 10; i++) world.RunFrame(Step);

        Assert.Equal(Vector3.Zero, body.Transform.Position);
        Assert.Equal(0, body.AngularVelocity.Z);
        Assert.Equal(1, body.AngularVelocity.X, 5);
    }

    [Fact]
    public void Spinning_about_world_up_turns_the_forward_axis_as_the_right_hand_rule_says()
    {
        var (world, body) = Body(new Vector3(1));
        body.AngularVelocity = new Vector3(0, MathF.PI / 2, 0); // a quarter turn per second
        for (var i = 0; i < 50; i++) world.RunFrame(Step);

        // 50 steps of 0.02 s make one second, hence a quarter turn, which carries forward from +Z
        // to +X.
        Assert.Equal(1, body.Transform.Forward.X, 3);
        Assert.Equal(0, body.Transform.Forward.Z, 3);
    }

    [Fact]
    public void Inertia_comes_from_the_attached_colliders()
    {
        var world = EngineSystems.NewWorld();
        var obj = world.CreateObject("Ball");
        var body = obj.AddComponent<Rigidbody>();
        body.mass = 5;
        obj.AddComponent<SphereCollider>().radius = 2;

        // A solid sphere has inertia 2/5 · m · r², here 0.4 × 5 × 4 = 8. The collider is added
        // after the body and no frame is run, so the value must take in late colliders when read.
        Assert.Equal(0.4f * 5 * 4, body.InertiaTensor.X, 4);
    }
}
