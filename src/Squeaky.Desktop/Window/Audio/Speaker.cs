using Squeaky.Platform.Audio;
using Squeaky.Platform.Scene;

namespace Squeaky.Desktop.Window.Audio;

/// <summary>Connects the world's sound to the window's audio device for as long as the window is open.</summary>
internal sealed class Speaker : IDisposable
{
    private readonly World _world;
    private readonly RaylibSpeaker _device;

    private Speaker(World world, RaylibSpeaker device)
    {
        _world = world;
        _device = device;
        world.Service<AudioSystem>().AddOutput(device);
    }

    /// <summary>The device's speaker, or null after one warning when there is no device: the game plays on silently.</summary>
    public static Speaker? Open(World world)
    {
        var device = RaylibSpeaker.TryOpen(out var problem);
        if (device is not null) return new Speaker(world, device);
        world.Log.Warning($"sound: {problem}; the game plays on silently");
        return null;
    }

    public void Dispose()
    {
        _world.Service<AudioSystem>().RemoveOutput(_device);
        _device.Dispose();
    }
}
