/*
 * Builds the starting hose as one mesh from five round pieces strung along +Z, from the back end
 * of the hose at Z = 0 to the brass tip, gathered in a PartList and merged by MeshCombiner.
 */
using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Rendering;

namespace Squeaky.Game.Models;

/// <summary>The starting hose: a stub of green hose clamped into a short brass nozzle.</summary>
internal static class PlainNozzle
{
    public const string Name = "PlainNozzle";

    private static readonly Color Hose = new(0.2f, 0.62f, 0.28f);
    private static readonly Color Brass = new(0.88f, 0.68f, 0.26f);
    private static readonly Color Clamp = new(0.78f, 0.8f, 0.84f);

    public static Mesh Build()
    {
        var parts = new PartList();
        // A quarter turn about X takes +Y to +Z and so lays the upright builder shapes along the
        // hose. Neighbours overlap to leave no gap: the hose ends at 0.11 + 0.22 / 2 = 0.22, the
        // collar starts at 0.25 - 0.08 / 2 = 0.21.
        var forward = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        parts.Add(MeshBuilder.Cylinder(0.06f, 0.22f, 32), Hose, new Vector3(0, 0, 0.11f), Vector3.One, forward);
        parts.Add(MeshBuilder.Torus(0.062f, 0.01f, 32, 8), Clamp, new Vector3(0, 0, 0.17f), Vector3.One, forward);
        parts.Add(MeshBuilder.Cylinder(0.078f, 0.08f, 32), Brass, new Vector3(0, 0, 0.25f), Vector3.One, forward);
        parts.Add(MeshBuilder.Cone(0.07f, 0.3f, 32), Brass, new Vector3(0, 0, 0.43f), Vector3.One, forward);
        parts.Add(MeshBuilder.Cylinder(0.026f, 0.06f, 24), Brass, new Vector3(0, 0, 0.56f), Vector3.One, forward);
        return MeshCombiner.Combine(Name, parts.ToArray());
    }
}
