using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Rendering;

namespace Squeaky.Game.Models;

/// <summary>The ground under the scene: a wide, thin slab with softened edges, white so its material colours it.</summary>
public static class Floor
{
    public const string Name = "Floor";

    public static Mesh Build()
    {
        var slab = MeshBuilder.RoundedBox(new Vector3(30, 0.2f, 30), 0.1f, 4);
        return MeshCombiner.Combine(Name, [new MeshPart(slab, Matrix4x4.Identity, Color.White)]);
    }
}
