/*
 * Models the gnome mostly from two unit spheres, stretched by each part's scale, which therefore
 * gives half-widths. Parts works from boots to hat; paired features are given once for +X and
 * mirrored. LevelModels finds it by Name and has ModelFit.Combine scale the whole, so only
 * proportions count. Features are half sunk into the body or head, so moving or resizing those
 * means moving what sits on them.
 */
using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Rendering;

namespace Squeaky.Game.Models;

/// <summary>A garden gnome facing the camera: boots, round blue tunic with a belt, white beard, big nose, tall red hat.</summary>
internal static class GardenGnome
{
    public const string Name = "GardenGnome";

    private static readonly Color Hat = new(0.88f, 0.16f, 0.16f);
    private static readonly Color Tunic = new(0.2f, 0.45f, 0.86f);
    private static readonly Color Belt = new(0.36f, 0.21f, 0.1f);
    private static readonly Color Buckle = new(0.98f, 0.8f, 0.22f);
    private static readonly Color Beard = new(0.96f, 0.96f, 0.94f);
    private static readonly Color Skin = new(0.98f, 0.78f, 0.64f);
    private static readonly Color Cheek = new(0.97f, 0.62f, 0.6f);
    private static readonly Color Nose = new(0.96f, 0.58f, 0.52f);
    private static readonly Color Boot = new(0.32f, 0.19f, 0.1f);
    private static readonly Color Eye = new(0.08f, 0.08f, 0.1f);

    public static MeshPart[] Parts()
    {
        var round = MeshBuilder.Sphere(1, 56, 28);
        var small = MeshBuilder.Sphere(1, 24, 12);
        var parts = new PartList();
        var none = Quaternion.Identity;

        // The face looks to -Z, at the camera.
        parts.Part("Boots");
        parts.AddMirrored(round, Boot, new Vector3(0.26f, 0.16f, -0.12f), new Vector3(0.24f, 0.17f, 0.4f), none);
        parts.Part("Tunic");
        parts.Add(round, Tunic, new Vector3(0, 0.92f, 0), new Vector3(0.7f, 0.82f, 0.6f));
        parts.Part("Belt");
        // An open band just outside the tunic's waist: all of it shows, unlike a ring half sunk in the tunic.
        parts.Add(MeshBuilder.Cylinder(1, 0.13f, 64, caps: false), Belt, new Vector3(0, 0.86f, 0), new Vector3(0.715f, 1, 0.615f));
        // Spans z -0.66 to -0.6 across the belt's front at -0.615, so its back is sunk in and its
        // face stands out.
        parts.Add(MeshBuilder.RoundedBox(new Vector3(0.26f, 0.2f, 0.06f), 0.03f, 3), Buckle, new Vector3(0, 0.86f, -0.63f));

        var sleeve = MeshBuilder.Capsule(0.14f, 0.7f, 24, 6);
        parts.Part("Tunic");
        parts.AddMirrored(sleeve, Tunic, new Vector3(0.56f, 1.05f, -0.22f), Vector3.One,
            Quaternion.CreateFromYawPitchRoll(0.5f, -0.5f, 0.4f));
        parts.Part("Hands");
        parts.AddMirrored(small, Skin, new Vector3(0.48f, 0.8f, -0.5f), new Vector3(0.13f), none);

        parts.Part("Face");
        parts.Add(round, Skin, new Vector3(0, 1.98f, 0), new Vector3(0.44f, 0.44f, 0.42f));
        parts.Part("Eyes");
        // The centre lies on the head's surface, about z -0.39 at this spot, so half of each eye
        // shows.
        parts.AddMirrored(small, Eye, new Vector3(0.14f, 2.06f, -0.39f), new Vector3(0.045f, 0.06f, 0.03f), none);
        parts.Part("Brows");
        parts.AddMirrored(small, Beard, new Vector3(0.15f, 2.15f, -0.36f), new Vector3(0.1f, 0.035f, 0.04f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.2f));
        parts.Part("Face");
        parts.AddMirrored(small, Cheek, new Vector3(0.25f, 1.94f, -0.33f), new Vector3(0.08f, 0.06f, 0.05f), none);
        parts.Part("Nose");
        parts.Add(small, Nose, new Vector3(0, 1.94f, -0.47f), new Vector3(0.13f, 0.12f, 0.12f));

        parts.Part("Beard");
        // The beard hangs over the chest from under the nose: a full upper part tapering to a point.
        var chest = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.37f);
        parts.Add(round, Beard, new Vector3(0, 1.68f, -0.37f), new Vector3(0.4f, 0.28f, 0.2f), chest);
        // The half turn points the cone down and the extra 0.37 swings its tip forward. The tip
        // ends near y 1, z -0.64, just in front of the tunic's 0.6 and above the buckle; the wide
        // end is up inside the round part.
        parts.Add(MeshBuilder.Cone(1, 1, 48), Beard, new Vector3(0, 1.31f, -0.52f), new Vector3(0.4f, 0.67f, 0.19f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI + 0.37f));
        // The moustache: each half reaches about 0.02 past the middle, so the two join under the
        // nose, and the turn lifts the outer ends.
        parts.AddMirrored(small, Beard, new Vector3(0.13f, 1.86f, -0.45f), new Vector3(0.16f, 0.07f, 0.08f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f));

        parts.Part("Hat");
        parts.Add(MeshBuilder.Torus(0.48f, 0.085f, 56, 12), Hat, new Vector3(0, 2.22f, 0));
        // The right-hand turn applies first, and together they lean the tip back and towards +X.
        // The offsets 0.04 and 0.08 make up for that lean: half the height back along the tilted
        // axis, the base is still centred on the brim at y 2.22.
        parts.Add(MeshBuilder.Cone(1, 1, 56), Hat, new Vector3(0.04f, 2.84f, 0.08f), new Vector3(0.5f, 1.25f, 0.5f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.1f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.06f));
        return parts.ToArray();
    }
}
