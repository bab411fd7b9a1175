/*
 * Assembles the clock from coloured primitives placed around one shared centre, in thin layers
 * from the case out towards the camera. LevelModels finds Parts by Name and hands the array to
 * ModelFit.Combine with a common largest side, so the sizes here matter only relative to each
 * other. Parts places hour marks and hands with OnDial for the position and Spin for the
 * direction; both must take the same angle, or a part would sit at one hour and point at another.
 */
using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Rendering;

namespace Squeaky.Game.Models;

/// <summary>A twin-bell wind-up alarm clock facing the camera: round case, white dial at ten past ten, chrome bells on top.</summary>
internal static class AlarmClock
{
    public const string Name = "AlarmClock";

    private static readonly Color Case = new(1f, 0.52f, 0.14f);
    private static readonly Color Dial = new(0.98f, 0.97f, 0.92f);
    private static readonly Color Chrome = new(0.8f, 0.82f, 0.86f);
    private static readonly Color Ink = new(0.14f, 0.14f, 0.18f);
    private static readonly Color Pin = new(0.9f, 0.18f, 0.14f);

    private static readonly Vector3 Centre = new(0, 1f, 0);
    private const float CaseRadius = 0.75f;
    private const float CaseDepth = 0.5f;
    private const float DialRadius = 0.62f;

    public static MeshPart[] Parts()
    {
        var parts = new PartList();
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        // The camera-side face of the case, z -0.25. Subtracting from it moves a part nearer the
        // camera, and -front is the back face.
        var front = -CaseDepth * 0.5f;

        // Cylinders stand along Y; turned a quarter about X they face the camera on -Z.
        parts.Part("Case");
        parts.Add(MeshBuilder.Cylinder(CaseRadius, CaseDepth, 72), Case, Centre, Vector3.One, facing);
        parts.Part("Dial");
        parts.Add(MeshBuilder.Cylinder(DialRadius, 0.02f, 72), Dial, Centre + new Vector3(0, 0, front - 0.01f), Vector3.One, facing);
        parts.Part("Rims");
        // Tube radius 0.06 around 0.69 covers 0.63 to 0.75: just clear of the 0.62 dial and flush
        // with the case's edge.
        parts.Add(MeshBuilder.Torus(0.69f, 0.06f, 72, 12), Chrome, Centre + new Vector3(0, 0, front), Vector3.One, facing);
        parts.Add(MeshBuilder.Torus(0.7f, 0.04f, 72, 10), Chrome, Centre + new Vector3(0, 0, -front), Vector3.One, facing);

        parts.Part("Dial");
        var mark = MeshBuilder.Box(new Vector3(0.04f, 0.1f, 0.02f));
        for (var hour = 0; hour < 12; hour++)
        {
            var angle = hour * MathF.Tau / 12;
            var length = hour % 3 == 0 ? 1.6f : 1f;
            // The marks lie at z -0.285 to -0.265 and the dial's face at -0.27, so they sink in
            // slightly and no two faces coincide.
            parts.Add(mark, Ink, OnDial(angle, 0.52f, front - 0.025f), new Vector3(1, length, 1), Spin(angle));
        }
        // Ten past ten is 10.17 hours, rounded to 10.2 of 12. Reach is the distance to the hand's
        // middle: 0.13 with length 0.34 runs from 0.04 behind the pin to 0.3 out.
        AddHand(parts, MeshBuilder.RoundedBox(new Vector3(0.07f, 0.34f, 0.02f), 0.009f, 2), MathF.Tau * 10.2f / 12, 0.13f, front - 0.04f);
        // Two twelfths of a turn is ten minutes. The extra 0.02 of depth puts this hand in front
        // of the hour hand instead of through it.
        AddHand(parts, MeshBuilder.RoundedBox(new Vector3(0.05f, 0.5f, 0.02f), 0.009f, 2), MathF.Tau * 2 / 12, 0.21f, front - 0.06f);
        parts.Add(MeshBuilder.Sphere(1, 16, 8), Pin, Centre + new Vector3(0, 0, front - 0.07f), new Vector3(0.05f, 0.05f, 0.03f));

        var bell = MeshBuilder.Sphere(1, 40, 20);
        var stem = MeshBuilder.Cylinder(0.04f, 0.22f, 16);
        var knob = MeshBuilder.Sphere(1, 16, 8);
        var leg = MeshBuilder.Cylinder(0.05f, 0.3f, 16);
        var foot = MeshBuilder.Sphere(1, 20, 10);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * 0.6f);
            // Side 1 leans this direction towards +X. Stem, bell and knob are all spaced along it,
            // so changing the tilt moves them together.
            var outward = Vector3.Transform(Vector3.UnitY, tilt);
            var bellCentre = Centre + outward * 0.98f;
            parts.Part("Bells");
            parts.Add(stem, Chrome, Centre + outward * 0.8f, Vector3.One, tilt);
            parts.Add(bell, Chrome, bellCentre, new Vector3(0.3f, 0.22f, 0.3f), tilt);
            parts.Add(knob, Chrome, bellCentre + outward * 0.24f, new Vector3(0.05f), tilt);

            // The sign is opposite to the bells' tilt because this turn swings -Y, not +Y,
            // outwards to the same side.
            var splay = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 0.45f);
            var down = Vector3.Transform(-Vector3.UnitY, splay);
            parts.Part("Legs");
            parts.Add(leg, Chrome, Centre + down * 0.82f, Vector3.One, splay);
            parts.Add(foot, Chrome, Centre + down * 0.98f, new Vector3(0.09f, 0.07f, 0.09f));
        }
        parts.Part("Bells");
        // The hammer between the bells: its rod starts at y 1.74, just inside the case top at
        // 1.75.
        parts.Add(MeshBuilder.Cylinder(0.025f, 0.32f, 12), Chrome, Centre + new Vector3(0, 0.9f, 0));
        parts.Add(knob, Chrome, Centre + new Vector3(0, 1.08f, 0), new Vector3(0.07f));

        parts.Part("Key");
        // A butterfly winding key on the back.
        parts.Add(MeshBuilder.Cylinder(0.04f, 0.12f, 16), Chrome, Centre + new Vector3(0, 0, -front + 0.08f), Vector3.One, facing);
        // Each wing spans x -0.01 to 0.25, so the mirrored pair meets in the middle.
        parts.AddMirrored(MeshBuilder.Sphere(1, 24, 12), Chrome, Centre + new Vector3(0.12f, 0, -front + 0.15f),
            new Vector3(0.13f, 0.08f, 0.025f), Quaternion.Identity);
        return parts.ToArray();
    }

    private static void AddHand(PartList parts, Mesh hand, float angle, float reach, float depth) =>
        parts.Add(hand, Ink, OnDial(angle, reach, depth), Vector3.One, Spin(angle));

    /// <summary>A point on the dial, an angle clockwise from twelve as the camera sees it.</summary>
    private static Vector3 OnDial(float angle, float radius, float depth) =>
        Centre + new Vector3(MathF.Sin(angle) * radius, MathF.Cos(angle) * radius, depth);

    /// <summary>Turns a part standing up along +Y to point at that angle on the dial.</summary>
    private static Quaternion Spin(float angle) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle);
}
