/*
 * Builds the mailbox from the ground up: stone and grass, post and braces, then box, door and
 * flag. The heights of post, box, door and flag derive from Shelf, the top of the plank, through
 * wall and roof, so changing Shelf moves them together while stone and grass stay put. LevelModels
 * finds Parts by Name and has ModelFit.Combine scale the result, so only proportions count.
 */
using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Rendering;

namespace Squeaky.Game.Models;

/// <summary>
/// A country mailbox at the roadside: round-topped box with ribs and a door, a raised red flag, on a braced wooden
/// post set in a stone with grass around it.
/// </summary>
internal static class Mailbox
{
    public const string Name = "Mailbox";

    private static readonly Color Box = new(0.2f, 0.47f, 0.84f);
    private static readonly Color Door = new(0.36f, 0.63f, 0.93f);
    private static readonly Color Flag = new(0.93f, 0.17f, 0.12f);
    private static readonly Color Wood = new(0.63f, 0.42f, 0.22f);
    private static readonly Color DarkWood = new(0.5f, 0.32f, 0.16f);
    private static readonly Color Metal = new(0.8f, 0.82f, 0.86f);
    private static readonly Color Stone = new(0.6f, 0.6f, 0.62f);
    private static readonly Color Grass = new(0.35f, 0.72f, 0.25f);

    private const float Length = 1.8f;
    private const float Radius = 0.45f;
    private const float Shelf = 1.7f;

    public static MeshPart[] Parts()
    {
        var parts = new PartList();
        var alongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var alongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        // The middle of the box's straight sides, y 1.925; roof, at 2.15, is where they end and
        // the axis of the round top.
        var wall = Shelf + Radius * 0.5f;
        var roof = Shelf + Radius;

        parts.Part("Stone");
        parts.Add(MeshBuilder.Sphere(1, 64, 20), Stone, new Vector3(0, 0.04f, 0), new Vector3(0.5f, 0.14f, 0.44f));
        // Tufts of three flat blades fanned outwards around the post.
        parts.Part("Grass");
        var blade = MeshBuilder.Cone(1, 1, 12);
        const int tufts = 7;
        for (var i = 0; i < tufts; i++)
        {
            var heading = i * MathF.Tau / tufts + 0.4f;
            var (sin, cos) = MathF.SinCos(heading);
            // At y 0.1 the roots are inside the stone, whose surface is about 0.15 high here, so
            // no blade's base shows.
            var root = new Vector3(0.3f * sin, 0.1f, 0.27f * cos);
            var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
            for (var b = -1; b <= 1; b++)
            {
                // The middle blade is tallest, and odd tufts are 0.05 taller: 0.3 and 0.23 for an
                // even tuft, 0.35 and 0.28 for an odd one.
                var height = 0.3f - 0.07f * MathF.Abs(b) + 0.05f * (i % 2);
                // Applied from right to left: lean the blade towards +Z, fan it sideways, then
                // turn +Z to the tuft's heading. Another order would not lean every tuft outwards.
                var fan = facing * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.45f * b) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.25f);
                // A cone is centred on its middle, so it is moved half its height along the tilted
                // axis to keep its base at the root.
                var tip = Vector3.Transform(new Vector3(0, height * 0.5f, 0), fan);
                parts.Add(blade, Grass, root + tip, new Vector3(0.05f, height, 0.02f), fan);
            }
        }

        var postHeight = Shelf - 0.12f;
        parts.Part("Post");
        // Runs from y 0.06, inside the stone, to 1.64, which is 0.02 into the plank above.
        parts.Add(MeshBuilder.Box(new Vector3(0.2f, postHeight, 0.2f), 4), Wood, new Vector3(0, 0.06f + postHeight * 0.5f, 0));
        parts.Add(MeshBuilder.Box(new Vector3(1.3f, 0.08f, 0.7f), 2), Wood, new Vector3(0.1f, Shelf - 0.04f, 0));
        // The turn leans the top outwards, so each brace runs from inside the post at x 0.09 to
        // inside the plank at about 0.43.
        parts.AddMirrored(MeshBuilder.Box(new Vector3(0.08f, 0.5f, 0.12f)), DarkWood, new Vector3(0.26f, Shelf - 0.24f, 0),
            Vector3.One, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.75f));

        // The door faces -X and the flag side faces the camera on -Z.
        parts.Part("Box");
        parts.Add(MeshBuilder.Box(new Vector3(Length, Radius, 2 * Radius), 2), Box, new Vector3(0, wall, 0));
        // Only the upper half shows, as the arched roof; the lower half is inside the box. The
        // disc below closes the +X end and the door covers the other.
        parts.Add(MeshBuilder.Cylinder(Radius, Length, 72, caps: false), Box, new Vector3(0, roof, 0), Vector3.One, alongX);
        parts.Add(MeshBuilder.Cylinder(Radius, 0.02f, 72), Box, new Vector3(Length * 0.5f - 0.01f, roof, 0), Vector3.One, alongX);
        var rib = MeshBuilder.Torus(Radius, 0.025f, 72, 8);
        foreach (var x in (ReadOnlySpan<float>)[-0.55f, 0, 0.55f])
            parts.Add(rib, Box, new Vector3(x, roof, 0), Vector3.One, alongX);

        parts.Part("Door");
        // Half the door's 0.06 thickness beyond the box's end at x -0.9, so its back lies against
        // the box.
        var doorX = -Length * 0.5f - 0.03f;
        parts.Add(MeshBuilder.RoundedBox(new Vector3(0.06f, Radius + 0.04f, 2 * Radius + 0.06f), 0.02f, 2), Door,
            new Vector3(doorX, wall - 0.02f, 0));
        // Radius 0.48 is half the width of the slab below, so the door's round top continues its
        // sides without a step.
        parts.Add(MeshBuilder.Cylinder(Radius + 0.03f, 0.06f, 72), Door, new Vector3(doorX, roof, 0), Vector3.One, alongX);
        parts.Add(MeshBuilder.Cylinder(0.05f, 0.1f, 24), Metal, new Vector3(doorX - 0.08f, roof + 0.22f, 0), Vector3.One, alongX);
        parts.Add(MeshBuilder.Sphere(1, 24, 12), Metal, new Vector3(doorX - 0.14f, roof + 0.22f, 0), new Vector3(0.05f, 0.07f, 0.07f));

        parts.Part("Flag");
        var side = -Radius - 0.02f;
        parts.Add(MeshBuilder.Cylinder(0.07f, 0.04f, 24), Metal, new Vector3(0.5f, wall + 0.05f, side), Vector3.One, alongZ);
        parts.Add(MeshBuilder.RoundedBox(new Vector3(0.06f, 0.72f, 0.03f), 0.012f, 2), Flag,
            new Vector3(0.5f, wall + 0.36f, side - 0.04f));
        // Its top, y 2.645, and its edge at x 0.53 line up with the arm's, so the two read as one
        // raised flag.
        parts.Add(MeshBuilder.RoundedBox(new Vector3(0.36f, 0.24f, 0.03f), 0.012f, 2), Flag,
            new Vector3(0.35f, wall + 0.6f, side - 0.04f));
        return parts.ToArray();
    }
}
