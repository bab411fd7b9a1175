namespace Squeaky.Platform.Painting;

/// <summary>
/// Which dirt kind each texel of a texel map gets, worked out apart from any mask (see
/// <see cref="DirtMask.PlanKinds"/>), so it can be made on a worker thread and laid on a mask of that map later.
/// </summary>
public sealed class DirtKindPlan
{
    internal DirtKindPlan(SurfaceTexelMap map, byte[] kinds)
    {
        Map = map;
        Kinds = kinds;
    }

    /// <summary>The map the plan was made for; only a mask of this map takes it.</summary>
    public SurfaceTexelMap Map { get; }

    internal byte[] Kinds { get; }
}
