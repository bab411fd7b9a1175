using Squeaky.Platform.Scene;

/// <summary>
/// Runs its components' checks once a frame after the spray has painted, before any hook of the next frame.
/// What they read is then the whole frame's washing and the state every hook of the frame left, whichever order
/// the engine runs hooks in, and a win or a loss, which hooks detect, can never have cleared the model in between.
/// </summary>
public sealed class AfterPaintingStep(World world) : IWorldService, IFrameSystem
{
    private readonly List<IAfterPainting> _members = [];

    public int FrameOrder => FrameSystemOrder.AfterPainting;

    public World World { get; } = world;

    public void Add(IAfterPainting member) => _members.Add(member);

    public void Remove(IAfterPainting member) => _members.Remove(member);

    public void FrameStep(float deltaTime)
    {
        for (var i = 0; i < _members.Count; i++) _members[i].AfterPainting();
    }
}
