/*
 * Builds the nozzle as one mesh from sections threaded on the Z axis, starting at z 0 as
 * HoseModels expects. Build collects them in a PartList and merges them under Name, the key
 * HoseModels looks up.
 */
using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Rendering;

namespace Squeaky.Game.Models;

/// <summary>The second hose: a longer nozzle with a ribbed rubber grip, a bright collar ring and a flared tip.</summary>
internal static class GripNozzle
{
    public const string Name = "GripNozzle";

    private static readonly Color Hose = new(0.2f, 0.62f, 0.28f);
    private static readonly Color Grip = new(0.16f, 0.42f, 0.85f);
    private static readonly Color Ring = new(1f, 0.78f, 0.15f);
    private static readonly Color Metal = new(0.78f, 0.8f, 0.84f);

    public static Mesh Build()
    {
        var parts = new PartList();
        var forward = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        parts.Add(MeshBuilder.Cylinder(0.06f, 0.16f, 32), Hose, new Vector3(0, 0, 0.08f), Vector3.One, forward);
        // Runs from z 0.155 to 0.205, overlapping the hose's end at 0.16 and the grip's start at
        // 0.2 to hide both joints.
        parts.Add(MeshBuilder.Cylinder(0.08f, 0.05f, 32), Metal, new Vector3(0, 0, 0.18f), Vector3.One, forward);
        parts.Add(MeshBuilder.Cylinder(0.085f, 0.24f, 32), Grip, new Vector3(0, 0, 0.32f), Vector3.One, forward);
        var rib = MeshBuilder.Torus(0.085f, 0.014f, 32, 8);
        for (var i = 0; i < 5; i++) parts.Add(rib, Grip, new Vector3(0, 0, 0.22f + 0.05f * i), Vector3.One, forward);
        parts.Add(MeshBuilder.Torus(0.09f, 0.022f, 40, 10), Ring, new Vector3(0, 0, 0.46f), Vector3.One, forward);
        parts.Add(MeshBuilder.Cylinder(0.05f, 0.18f, 32), Metal, new Vector3(0, 0, 0.55f), Vector3.One, forward);
        // Turned the other way from the rest, so the point is buried in the metal tube and the
        // wide end faces out at z 0.73, which makes the flare.
        parts.Add(MeshBuilder.Cone(0.075f, 0.14f, 32), Metal, new Vector3(0, 0, 0.66f), Vector3.One,
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2));
        return MeshCombiner.Combine(Name, parts.ToArray());
    }
}
