using System.Numerics;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Particles;

namespace Squeaky.Game.Feel;

/// <summary>The middle of the spray's hits on the model since it was last taken: the spot the jet is washing.</summary>
internal sealed class ModelHits
{
    private Vector3 _sum;
    private int _count;

    /// <summary>Counts a drop's hit when it landed on the model; hits on anything else are not washing.</summary>
    public void Add(in ParticleCollision collision)
    {
        if (collision.Collider?.GetComponent<PaintableModel>() is null) return;
        _sum += collision.Point;
        _count++;
    }

    /// <summary>The middle of the hits counted so far, false when there were none; the next count starts empty.</summary>
    public bool Take(out Vector3 middle)
    {
        var any = _count > 0;
        middle = any ? _sum / _count : default;
        _sum = Vector3.Zero;
        _count = 0;
        return any;
    }
}
