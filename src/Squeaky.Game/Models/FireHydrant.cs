/*
 * Stacks the hydrant upwards from y 0, then adds bolts, outlets and chains around it. LevelModels
 * finds Parts by Name and has ModelFit.Combine scale the result, so only proportions count here.
 * Heights are written as plain numbers that depend on each other: raising one section means moving
 * those above it. ChainPoint gives the curve of a chain, and Frame turns each link to follow it.
 */
using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Rendering;

namespace Squeaky.Game.Models;

/// <summary>A street fire hydrant: flanged barrel, domed bonnet with a nut, capped side and front outlets on chains, bolts.</summary>
internal static class FireHydrant
{
    public const string Name = "FireHydrant";

    private static readonly Color Red = new(0.86f, 0.14f, 0.12f);
    private static readonly Color DeepRed = new(0.68f, 0.1f, 0.1f);
    private static readonly Color Cap = new(0.98f, 0.78f, 0.16f);
    private static readonly Color Steel = new(0.72f, 0.74f, 0.78f);
    private static readonly Color Chain = new(0.45f, 0.45f, 0.48f);

    public static MeshPart[] Parts()
    {
        var parts = new PartList();
        var up = Quaternion.Identity;
        var alongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var alongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

        parts.Part("Base");
        parts.Add(MeshBuilder.Cylinder(0.66f, 0.14f, 64), DeepRed, new Vector3(0, 0.07f, 0));
        parts.Add(MeshBuilder.Cylinder(0.5f, 0.08f, 64), DeepRed, new Vector3(0, 0.18f, 0));
        parts.Part("Barrel");
        // Open-ended, as both ends are covered: it runs from y 0.22, the top of the base, to 1.52,
        // inside the bonnet flange that starts at 1.49.
        parts.Add(MeshBuilder.Cylinder(0.45f, 1.3f, 64, caps: false), Red, new Vector3(0, 0.87f, 0));
        parts.Part("Bonnet");
        parts.Add(MeshBuilder.Cylinder(0.56f, 0.12f, 64), DeepRed, new Vector3(0, 1.55f, 0));
        parts.Add(MeshBuilder.Cylinder(0.48f, 0.16f, 64, caps: false), Red, new Vector3(0, 1.69f, 0));
        // Centred on the top rim of the neck at y 1.77 and as wide as it, so the upper half forms
        // the dome and the lower half stays inside.
        parts.Add(MeshBuilder.Sphere(1, 64, 32), Red, new Vector3(0, 1.77f, 0), new Vector3(0.48f, 0.3f, 0.48f));
        parts.Part("Nut");
        parts.Add(MeshBuilder.RoundedBox(new Vector3(0.2f, 0.14f, 0.2f), 0.03f, 3), Cap, new Vector3(0, 2.1f, 0), Vector3.One,
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4));
        parts.Add(MeshBuilder.Cylinder(0.19f, 0.04f, 32), Cap, new Vector3(0, 2.06f, 0));

        var bolt = MeshBuilder.Cylinder(0.05f, 0.06f, 6);
        for (var i = 0; i < 8; i++)
        {
            // The half step puts the first bolt at 22.5 degrees and the rest 45 apart, so none
            // stands straight below or above an outlet.
            var (sin, cos) = MathF.SinCos((i + 0.5f) * MathF.Tau / 8);
            parts.Part("Bolts");
            // Each bolt is 0.06 tall and stands on its flange: this one on the base at y 0.14, the
            // next on the bonnet flange at 1.61.
            parts.Add(bolt, Steel, new Vector3(0.58f * sin, 0.17f, 0.58f * cos), Vector3.One, up);
            parts.Add(bolt, Steel, new Vector3(0.5f * sin, 1.64f, 0.5f * cos), Vector3.One, up);
        }

        // Side outlets to ±X, the big pumper outlet faces the camera on -Z.
        var outlet = MeshBuilder.Cylinder(0.15f, 0.3f, 40, caps: false);
        var sideCap = MeshBuilder.Cylinder(0.19f, 0.12f, 40);
        var nut = MeshBuilder.RoundedBox(new Vector3(0.13f, 0.1f, 0.13f), 0.02f, 3);
        parts.Part("Outlets");
        // The inner end at x 0.4 is buried in the barrel of radius 0.45, and the cap, from x 0.66,
        // closes the open outer end at 0.7.
        parts.AddMirrored(outlet, Red, new Vector3(0.55f, 1.12f, 0), Vector3.One, alongX);
        parts.AddMirrored(sideCap, Cap, new Vector3(0.72f, 1.12f, 0), Vector3.One, alongX);
        parts.AddMirrored(nut, Steel, new Vector3(0.81f, 1.12f, 0), Vector3.One, alongX);
        parts.Add(MeshBuilder.Cylinder(0.22f, 0.28f, 48, caps: false), Red, new Vector3(0, 0.98f, -0.55f), Vector3.One, alongZ);
        parts.Add(MeshBuilder.Cylinder(0.27f, 0.14f, 48), Cap, new Vector3(0, 0.98f, -0.72f), Vector3.One, alongZ);
        parts.Add(MeshBuilder.RoundedBox(new Vector3(0.16f, 0.1f, 0.16f), 0.02f, 3), Steel, new Vector3(0, 0.98f, -0.84f), Vector3.One, alongZ);

        parts.Part("Chains");
        // A drooping chain ties each side cap to the barrel; links alternate their plane like a real chain.
        var link = MeshBuilder.Torus(0.04f, 0.013f, 20, 8);
        var start = new Vector3(0.72f, 0.95f, -0.06f);
        var end = new Vector3(0.33f, 0.95f, -0.32f);
        const int links = 7;
        for (var i = 0; i < links; i++)
        {
            var position = ChainPoint(start, end, (i + 0.5f) / links);
            // The chord across this link's share of the curve. It is never vertical, since start
            // and end differ in x and z, so the cross product with up below has a length to
            // normalize.
            var along = Vector3.Normalize(ChainPoint(start, end, (i + 1f) / links) - ChainPoint(start, end, (float)i / links));
            var across = Vector3.Normalize(Vector3.Cross(along, Vector3.UnitY));
            // Both vectors are unit and square to each other, so this one is too, and it turns the
            // link a quarter about the chain.
            if (i % 2 == 1) across = Vector3.Cross(along, across);
            // The link's long side, stretched 1.5 times along X, follows the chain, and the ring's
            // axis follows across.
            parts.AddMirrored(link, Chain, position, new Vector3(1.5f, 1, 1), Frame(along, across));
        }
        return parts.ToArray();
    }

    /// <summary>The turn taking +X to <paramref name="x"/> and +Y to <paramref name="y"/> (unit and square to each other).</summary>
    private static Quaternion Frame(Vector3 x, Vector3 y)
    {
        // Taking z as x cross y keeps the frame a pure rotation, which the quaternion conversion
        // needs. The rows below are the images of the axes, as System.Numerics multiplies row
        // vectors.
        var z = Vector3.Cross(x, y);
        return Quaternion.CreateFromRotationMatrix(new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1));
    }

    /// <summary>
    /// A straight line lowered by half a sine wave: no drop at either end and 0.16 at t 0.5, so the
    /// middle link hangs at y 0.79.
    /// </summary>
    private static Vector3 ChainPoint(Vector3 start, Vector3 end, float t) =>
        Vector3.Lerp(start, end, t) - Vector3.UnitY * (0.16f * MathF.Sin(t * MathF.PI));
}
