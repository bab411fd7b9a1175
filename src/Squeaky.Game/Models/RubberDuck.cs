/*
 * Models the duck from stretched unit spheres, so a piece's scale reads as the three radii of an
 * ellipsoid. Parts gathers the pieces in a PartList and returns them uncombined, in the model's
 * own units. Only overlap holds them together, so a piece that is moved or shrunk can come loose
 * from its neighbour.
 */
using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Rendering;

namespace Squeaky.Game.Models;

/// <summary>A bath duck seen side on: round body with a raised tail, big head, broad orange beak, eyes and wings.</summary>
internal static class RubberDuck
{
    public const string Name = "RubberDuck";

    private static readonly Color Yellow = new(1f, 0.82f, 0.16f);
    private static readonly Color WingYellow = new(0.98f, 0.72f, 0.1f);
    private static readonly Color Orange = new(1f, 0.47f, 0.1f);
    private static readonly Color EyeWhite = new(0.97f, 0.97f, 0.95f);
    private static readonly Color Pupil = new(0.07f, 0.07f, 0.1f);

    /// <summary>
    /// The head, its tuft and the eyes are placed from this centre and follow it; the beak has
    /// coordinates of its own and has to be moved separately.
    /// </summary>
    private static readonly Vector3 Head = new(-0.55f, 0.92f, 0);
    private const float HeadRadius = 0.55f;

    public static MeshPart[] Parts()
    {
        var body = MeshBuilder.Sphere(1, 48, 24);
        var round = MeshBuilder.Sphere(1, 40, 20);
        var small = MeshBuilder.Sphere(1, 24, 12);
        var tiny = MeshBuilder.Sphere(1, 12, 6);
        var parts = new PartList();

        // Faces -X, so the camera on -Z sees its profile.
        parts.Part("Body");
        parts.Add(body, Yellow, new Vector3(0.1f, 0, 0), new Vector3(1.05f, 0.68f, 0.82f));
        parts.Part("Tail");
        parts.Add(small, Yellow, new Vector3(0.96f, 0.38f, 0), new Vector3(0.44f, 0.19f, 0.32f), Tilt(0.8f));
        parts.Part("Head");
        parts.Add(round, Yellow, Head, new Vector3(HeadRadius));
        parts.Add(tiny, Yellow, Head + new Vector3(0.08f, 0.55f, 0), new Vector3(0.07f, 0.14f, 0.05f), Tilt(-0.5f));

        parts.Part("Beak");
        // The beak points to -X, so a negative tilt lifts its tip and a positive one lowers it:
        // the two halves spread slightly open.
        parts.Add(small, Orange, new Vector3(-1.18f, 0.85f, 0), new Vector3(0.4f, 0.11f, 0.32f), Tilt(-0.1f));
        parts.Add(small, Orange, new Vector3(-1.1f, 0.75f, 0), new Vector3(0.32f, 0.08f, 0.25f), Tilt(0.1f));

        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Named again for the second side, because the first pass leaves "Eyes" as the current
            // part.
            parts.Part("Wings");
            parts.Add(small, WingYellow, new Vector3(0.22f, 0.08f, side * 0.74f), new Vector3(0.52f, 0.3f, 0.12f), Tilt(0.35f));
            var outward = Vector3.Normalize(new Vector3(-0.5f, 0.38f, side * 0.78f));
            // The eye's centre lies 0.03 under the head's surface, 0.52 from the head's centre, so
            // the white bulges out. The pupil's centre is about 0.07 further out, which lets it
            // poke through the white.
            var eye = Head + outward * (HeadRadius - 0.03f);
            parts.Part("Eyes");
            parts.Add(tiny, EyeWhite, eye, new Vector3(0.12f, 0.14f, 0.12f));
            parts.Add(tiny, Pupil, eye + outward * 0.07f + new Vector3(-0.03f, 0.01f, 0), new Vector3(0.07f));
        }
        return parts.ToArray();
    }

    /// <summary>A turn about Z: positive raises the +X end.</summary>
    private static Quaternion Tilt(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);
}
