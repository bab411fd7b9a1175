using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Hosting;

/// <summary>
/// The game's way to end the program (a confirmed quit): the host finishes the frame, then ends the run as cleanly
/// as when the window is closed.
/// </summary>
public sealed class QuitRequest : IWorldService
{
    /// <summary>The world makes its services with itself as the argument; a request needs nothing of it.</summary>
    public QuitRequest(World world) => ArgumentNullException.ThrowIfNull(world);

    public bool Asked { get; private set; }

    public void Ask() => Asked = true;
}
