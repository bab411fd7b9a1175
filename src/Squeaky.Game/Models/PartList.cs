using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Rendering;

namespace Squeaky.Game.Models;

/// <summary>The parts of a model in the making, each a builder mesh placed by scale, then rotation, then position.</summary>
internal sealed class PartList
{
    private static readonly Matrix4x4 MirrorX = Matrix4x4.CreateScale(-1, 1, 1);

    private readonly List<MeshPart> _parts = [];
    private string? _part;

    /// <summary>Names the part of the model that the pieces added from now on belong to ("Beak").</summary>
    public void Part(string name) => _part = name;

    public void Add(Mesh mesh, Color color, Vector3 position) =>
        Add(mesh, color, position, Vector3.One, Quaternion.Identity);

    public void Add(Mesh mesh, Color color, Vector3 position, Vector3 scale) =>
        Add(mesh, color, position, scale, Quaternion.Identity);

    public void Add(Mesh mesh, Color color, Vector3 position, Vector3 scale, Quaternion rotation) =>
        _parts.Add(new MeshPart(mesh, Pose(position, scale, rotation), color, _part));

    /// <summary>Adds the part and its mirror image across the X = 0 plane.</summary>
    public void AddMirrored(Mesh mesh, Color color, Vector3 position, Vector3 scale, Quaternion rotation)
    {
        var pose = Pose(position, scale, rotation);
        _parts.Add(new MeshPart(mesh, pose, color, _part));
        _parts.Add(new MeshPart(mesh, pose * MirrorX, color, _part));
    }

    /// <summary>Adds the part and its mirror image across the Z = 0 plane.</summary>
    public void AddMirroredZ(Mesh mesh, Color color, Vector3 position, Vector3 scale, Quaternion rotation)
    {
        var pose = Pose(position, scale, rotation);
        _parts.Add(new MeshPart(mesh, pose, color, _part));
        _parts.Add(new MeshPart(mesh, pose * Matrix4x4.CreateScale(1, 1, -1), color, _part));
    }

    public MeshPart[] ToArray() => [.. _parts];

    private static Matrix4x4 Pose(Vector3 position, Vector3 scale, Quaternion rotation) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
}
