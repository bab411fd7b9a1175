using Squeaky.Platform.Scene;

namespace Squeaky.Game.Tests.Cleaning;

/// <summary>
/// Paints queued strokes where the spray does: among the frame systems, after the hooks of the frame, so a
/// test's washing reaches the game at the same moment of the frame as a particle hit would.
/// </summary>
internal sealed class StrokeStep(World world) : IWorldService, IFrameSystem
{
    private readonly Queue<Action> _strokes = new();

    public World World { get; } = world;

    /// <summary>Where the particle simulation paints; registered after it, so it strokes right after the spray.</summary>
    public int FrameOrder => FrameSystemOrder.Particles;

    /// <summary>Registers a stroke step on the world.</summary>
    public static StrokeStep AddTo(World world) => world.AddSystem(new StrokeStep(world));

    public void Queue(Action stroke) => _strokes.Enqueue(stroke);

    public void FrameStep(float deltaTime)
    {
        while (_strokes.TryDequeue(out var stroke)) stroke();
    }
}
