using Squeaky.Platform.Scene;

/// <summary>
/// Runs its components' checks once a frame after the spray has painted, before any hook of the next frame.
/// What they read is then the whole frame's washing, whichever order the engine runs hooks in, and a win or a
/// loss, which hooks detect, can never have cleared the model in between.
/// </summary>
public sealed class AfterPaintingStep(World world) : IWorldService, IFrameSystem
{
    private readonly List<PartCleanTracker> _trackers = [];

    public int FrameOrder => FrameSystemOrder.AfterPainting;

    public World World { get; } = world;

    public void Add(PartCleanTracker tracker) => _trackers.Add(tracker);

    public void Remove(PartCleanTracker tracker) => _trackers.Remove(tracker);

    public void FrameStep(float deltaTime)
    {
        for (var i = 0; i < _trackers.Count; i++) _trackers[i].CheckParts();
    }
}
