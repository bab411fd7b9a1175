/*
 * Builds the lance as a single mesh, with its barrel running along +Z from a body that starts at z
 * 0, the placement HoseModels expects. Build gathers coloured primitives in a PartList and merges
 * them under Name, the key by which HoseModels finds this hose.
 */
using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Rendering;

namespace Squeaky.Game.Models;

/// <summary>
/// The top hose: a chrome pressure lance on a black pistol grip with a red trigger and guard, a row of cooling fins
/// on the barrel and an orange quick-fit spray tip. The hose feeds in under the grip.
/// </summary>
internal static class ChromeLance
{
    public const string Name = "ChromeLance";

    private static readonly Color Chrome = new(0.74f, 0.77f, 0.82f);
    private static readonly Color Grip = new(0.14f, 0.14f, 0.16f);
    private static readonly Color Trigger = new(0.92f, 0.2f, 0.14f);
    private static readonly Color Tip = new(1f, 0.55f, 0.1f);
    private static readonly Color Hose = new(0.2f, 0.62f, 0.28f);

    public static Mesh Build()
    {
        var parts = new PartList();
        var forward = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        // Leans the grip's top forward and its bottom back. Collar and hose share this turn.
        var raked = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);

        parts.Add(MeshBuilder.RoundedBox(new Vector3(0.12f, 0.14f, 0.26f), 0.05f, 6), Chrome, new Vector3(0, 0, 0.13f));
        parts.Add(MeshBuilder.RoundedBox(new Vector3(0.1f, 0.3f, 0.12f), 0.045f, 6), Grip, new Vector3(0, -0.17f, 0.11f),
            Vector3.One, raked);
        // Collar and hose centres lie 0.175 and 0.26 down the raked axis from the grip's centre,
        // so the three meet end to end. A new rake angle or grip length needs both positions
        // worked out again.
        parts.Add(MeshBuilder.Cylinder(0.04f, 0.05f, 32), Chrome, new Vector3(0, -0.337f, 0.058f), Vector3.One, raked);
        parts.Add(MeshBuilder.Cylinder(0.032f, 0.12f, 32), Hose, new Vector3(0, -0.418f, 0.033f), Vector3.One, raked);
        parts.Add(MeshBuilder.RoundedBox(new Vector3(0.04f, 0.14f, 0.04f), 0.018f, 4), Trigger, new Vector3(0, -0.12f, 0.24f),
            Vector3.One, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.25f));
        // A torus lies flat around Y; this quarter turn stands it upright along the barrel, so it
        // loops around the trigger.
        parts.Add(MeshBuilder.Torus(0.07f, 0.012f, 32, 8), Trigger, new Vector3(0, -0.12f, 0.24f), Vector3.One,
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));

        parts.Add(MeshBuilder.Cylinder(0.028f, 0.43f, 32), Chrome, new Vector3(0, 0.01f, 0.465f), Vector3.One, forward);
        var fin = MeshBuilder.Cylinder(0.055f, 0.008f, 40);
        // Fins 0.008 thick every 0.025 leave gaps of 0.017, from z 0.3 to 0.425.
        for (var i = 0; i < 6; i++) parts.Add(fin, Chrome, new Vector3(0, 0.01f, 0.3f + 0.025f * i), Vector3.One, forward);
        parts.Add(MeshBuilder.Cylinder(0.04f, 0.06f, 32), Tip, new Vector3(0, 0.01f, 0.69f), Vector3.One, forward);
        parts.Add(MeshBuilder.Cone(0.036f, 0.06f, 32), Tip, new Vector3(0, 0.01f, 0.74f), Vector3.One, forward);
        return MeshCombiner.Combine(Name, parts.ToArray());
    }
}
