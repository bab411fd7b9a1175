/*
 * Models the car from rounded boxes, rings and flattened spheres, and returns them as uncombined
 * parts. Pieces off the centre line are added once for +Z and mirrored to -Z by PartList, so the
 * two sides stay alike. Trim is centred on the surface it decorates, with coordinates worked out
 * by hand from the body and cabin sizes; resizing either box means moving its trim too.
 */
using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Rendering;

namespace Squeaky.Game.Models;

/// <summary>A chunky toy car seen side on: rounded body and cabin, tinted windows, four fat wheels, lights and bumpers.</summary>
internal static class ToyCar
{
    public const string Name = "ToyCar";

    private static readonly Color Paint = new(0.9f, 0.16f, 0.14f);
    private static readonly Color Glass = new(0.55f, 0.8f, 0.95f);
    private static readonly Color Tyre = new(0.16f, 0.16f, 0.18f);
    private static readonly Color Chrome = new(0.82f, 0.84f, 0.88f);
    private static readonly Color Headlight = new(1f, 0.93f, 0.55f);
    private static readonly Color Taillight = new(0.95f, 0.3f, 0.08f);
    private static readonly Color Stripe = new(0.98f, 0.96f, 0.9f);
    private static readonly Color Grille = new(0.25f, 0.25f, 0.28f);

    private const float WheelX = 0.95f;
    private const float WheelZ = 0.7f;
    private const float WheelY = 0.36f;

    public static MeshPart[] Parts()
    {
        var parts = new PartList();
        // The nose points to -X, so the camera on -Z sees the car's left side.
        parts.Part("Body");
        parts.Add(MeshBuilder.RoundedBox(new Vector3(3f, 0.72f, 1.5f), 0.28f, 6), Paint, new Vector3(0, 0.72f, 0));
        parts.Part("Roof");
        // The cabin's underside is at 1.3 - 0.35 = 0.95, below the body's top at 0.72 + 0.36 =
        // 1.08, so the two boxes merge without a gap.
        parts.Add(MeshBuilder.RoundedBox(new Vector3(1.55f, 0.7f, 1.34f), 0.15f, 6), Paint, new Vector3(0.22f, 1.3f, 0));
        // Back to "Body", so that the stripes belong to it and not to the roof.
        parts.Part("Body");
        parts.AddMirroredZ(MeshBuilder.RoundedBox(new Vector3(2.5f, 0.08f, 0.04f), 0.02f, 2), Stripe,
            new Vector3(0, 0.8f, 0.75f), Vector3.One, Quaternion.Identity);

        parts.Part("Windows");
        // Panes sit half sunk in the cabin's flat sides so they read as glass, not stuck-on plates.
        var pane = MeshBuilder.RoundedBox(new Vector3(0.56f, 0.34f, 0.02f), 0.01f, 2);
        // The panes must stay on the flat part of the side, inside the cabin's 0.15 rounding: X
        // from -0.405 to 0.845. They cover -0.38 to 0.18 and 0.28 to 0.84, leaving a pillar of 0.1
        // between them.
        foreach (var x in (ReadOnlySpan<float>)[-0.1f, 0.56f])
            parts.AddMirroredZ(pane, Glass, new Vector3(x, 1.32f, 0.67f), Vector3.One, Quaternion.Identity);
        var screen = MeshBuilder.RoundedBox(new Vector3(0.02f, 0.34f, 0.96f), 0.01f, 2);
        // The screens' X values are the cabin's two ends, 0.22 - 1.55 / 2 = -0.555 and 0.22 + 1.55
        // / 2 = 0.995.
        parts.Add(screen, Glass, new Vector3(-0.555f, 1.32f, 0));
        parts.Add(screen, Glass, new Vector3(0.995f, 1.32f, 0));

        var tyre = MeshBuilder.Torus(0.26f, 0.16f, 48, 16);
        var hubcap = MeshBuilder.Sphere(1, 40, 20);
        var hub = MeshBuilder.Sphere(1, 24, 12);
        // The ring is built lying flat around Y; this quarter turn points its axle along Z.
        var sideways = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        foreach (var x in (ReadOnlySpan<float>)[-WheelX, WheelX])
        {
            parts.Part("Wheels");
            parts.AddMirroredZ(tyre, Tyre, new Vector3(x, WheelY, WheelZ), Vector3.One, sideways);
            // The tyre's hole has a radius of 0.26 - 0.16 = 0.1, so the 0.2 hubcap closes it. The
            // hub reaches 0.13 + 0.04 = 0.17 beyond WheelZ, past the hubcap's 0.13 and just past
            // the tyre's 0.16, so it stays visible.
            parts.AddMirroredZ(hubcap, Chrome, new Vector3(x, WheelY, WheelZ + 0.04f), new Vector3(0.2f, 0.2f, 0.09f), Quaternion.Identity);
            parts.AddMirroredZ(hub, Paint, new Vector3(x, WheelY, WheelZ + 0.13f), new Vector3(0.08f, 0.08f, 0.04f), Quaternion.Identity);
        }

        var lamp = MeshBuilder.Sphere(1, 24, 12);
        parts.Part("Lights");
        // The lamps are centred on the body's ends at X = -1.5 and 1.5 and are thin along X, so
        // about half of their depth shows as a shallow lens.
        parts.AddMirroredZ(lamp, Headlight, new Vector3(-1.5f, 0.82f, 0.5f), new Vector3(0.05f, 0.12f, 0.16f), Quaternion.Identity);
        parts.AddMirroredZ(lamp, Taillight, new Vector3(1.5f, 0.82f, 0.52f), new Vector3(0.04f, 0.1f, 0.13f), Quaternion.Identity);
        parts.Part("Grille");
        parts.Add(MeshBuilder.RoundedBox(new Vector3(0.06f, 0.2f, 0.6f), 0.025f, 2), Grille, new Vector3(-1.5f, 0.78f, 0));

        // At 1.56 the bumper is slightly wider than the 1.5 body and shows at both sides. Its
        // inner face, at 1.52 - 0.09 = 1.43, reaches inside the body's end at 1.5.
        var bumper = MeshBuilder.RoundedBox(new Vector3(0.18f, 0.18f, 1.56f), 0.08f, 4);
        parts.Part("Bumpers");
        parts.Add(bumper, Chrome, new Vector3(-1.52f, 0.46f, 0));
        parts.Add(bumper, Chrome, new Vector3(1.52f, 0.46f, 0));
        return parts.ToArray();
    }
}
