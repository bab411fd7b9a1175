/*
 * Models the teapot from ellipsoids, cylinders and rings that overlap around one ellipsoid body,
 * and returns them as uncombined parts. The body's centre and radii also drive the dots: OnBelly
 * turns a direction into a surface point and its normal, and Facing turns a flat dot to lie along
 * that normal. The foot, lid, spout and handle have fixed coordinates, so a change to the body's
 * shape moves the dots but not them.
 */
using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Rendering;

namespace Squeaky.Game.Models;

/// <summary>A squat polka-dot teapot seen side on: round body, lid with a knob, a spout to the left and a loop handle.</summary>
internal static class Teapot
{
    public const string Name = "Teapot";

    private static readonly Color Glaze = new(0.2f, 0.64f, 0.7f);
    private static readonly Color Dot = new(0.98f, 0.95f, 0.86f);
    private static readonly Color Gold = new(0.96f, 0.76f, 0.28f);

    private static readonly Vector3 Belly = new(0, 0.72f, 0);
    private static readonly Vector3 BellyRadii = new(0.92f, 0.68f, 0.92f);

    public static MeshPart[] Parts()
    {
        var round = MeshBuilder.Sphere(1, 64, 32);
        var small = MeshBuilder.Sphere(1, 16, 8);
        var parts = new PartList();
        var none = Quaternion.Identity;

        parts.Part("Body");
        parts.Add(round, Glaze, Belly, BellyRadii);
        parts.Part("Foot");
        parts.Add(MeshBuilder.Cylinder(0.52f, 0.1f, 56), Gold, new Vector3(0, 0.09f, 0));
        parts.Part("Lid");
        parts.Add(MeshBuilder.Sphere(1, 48, 16), Glaze, new Vector3(0, 1.36f, 0), new Vector3(0.5f, 0.16f, 0.5f));
        parts.Add(MeshBuilder.Torus(0.5f, 0.035f, 56, 8), Gold, new Vector3(0, 1.35f, 0));
        parts.Add(MeshBuilder.Cylinder(0.06f, 0.12f, 20), Gold, new Vector3(0, 1.54f, 0));
        parts.Add(MeshBuilder.Sphere(1, 24, 12), Gold, new Vector3(0, 1.64f, 0), new Vector3(0.12f));

        // The spout leaves the body low on the left and rises to a lipped tip; the handle loops out on the right.
        var spout = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.75f);
        parts.Part("Spout");
        // Scaling comes before the turn, so 0.62 is the half length along the spout's own axis,
        // and the turn leans its top towards -X. The lower end stays buried in the body. The gold
        // ring shares the turn and sits about 0.56 up that axis, where the spout has narrowed to
        // roughly the ring's 0.08 radius.
        parts.Add(MeshBuilder.Sphere(1, 32, 16), Glaze, new Vector3(-1.02f, 0.86f, 0), new Vector3(0.18f, 0.62f, 0.18f), spout);
        parts.Add(MeshBuilder.Torus(0.08f, 0.03f, 24, 8), Gold, new Vector3(-1.4f, 1.27f, 0), Vector3.One, spout);
        parts.Part("Handle");
        parts.Add(MeshBuilder.Torus(0.36f, 0.075f, 48, 12), Glaze, new Vector3(0.9f, 0.8f, 0), new Vector3(1, 1.2f, 1),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));

        foreach (var (turn, height) in (ReadOnlySpan<(float, float)>)
                 [(-0.7f, 0.3f), (-0.35f, -0.1f), (0, 0.35f), (0.35f, -0.1f), (0.7f, 0.3f), (-0.55f, -0.45f), (0.55f, -0.45f)])
        {
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // Turn is an angle about Y measured from the Z axis, and height is the rise per
                // unit of horizontal distance, not an angle. Turns stay within 0.7 radians, which
                // keeps the dots on the two broad sides, away from the spout and handle.
                var direction = new Vector3(MathF.Sin(turn), height, side * MathF.Cos(turn));
                var (position, normal) = OnBelly(direction);
                parts.Part("Dots");
                parts.Add(small, Dot, position, new Vector3(0.1f, 0.02f, 0.1f), Facing(normal));
            }
        }
        return parts.ToArray();
    }

    /// <summary>The point of the body's surface in a direction from its centre, with its outward normal.</summary>
    private static (Vector3 Position, Vector3 Normal) OnBelly(Vector3 direction)
    {
        // Dividing by the radii maps the body to a unit sphere, and multiplying back gives the
        // surface point along the direction. The normal needs a second division, as an ellipsoid's
        // normal is not its radius: direction (0, 0.35, 1) gives the point (0, 1.01, 0.83) and the
        // normal (0, 0.54, 0.84).
        var unit = Vector3.Normalize(direction / BellyRadii);
        return (Belly + unit * BellyRadii, Vector3.Normalize(unit / BellyRadii));
    }

    /// <summary>
    /// The turn that takes +Y, the dot's thin axis, to the normal.
    /// </summary>
    private static Quaternion Facing(Vector3 normal)
    {
        var axis = Vector3.Cross(Vector3.UnitY, normal);
        // Rounding can push the dot product just past 1, where Acos would return NaN.
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, normal), -1, 1));
        // With the normal along Y the cross product vanishes and cannot be normalized; the dot
        // then needs no turn, being the same either way up.
        return axis.LengthSquared() < 1e-8f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
    }
}
