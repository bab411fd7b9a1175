using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Rendering.Gpu;

/// <summary>
/// The world's GPU device. Until a window sets its own, GPU work goes to a device that records it and draws
/// nothing, as a headless run needs.
/// </summary>
public sealed class Graphics(World world) : IWorldService
{
    private IGraphicsDevice? _device;

    public IGraphicsDevice Device
    {
        get => _device ??= new RecordingGraphicsDevice(world.Log);
        set => _device = value;
    }
}
