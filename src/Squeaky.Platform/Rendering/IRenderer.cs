using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Rendering;

/// <summary>Draws what the world looks like after a frame.</summary>
public interface IRenderer
{
    void Render(World world);
}
