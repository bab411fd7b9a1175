using Squeaky.Platform.Curves;

namespace Squeaky.Platform.Particles;

/// <summary>Scales each particle's start size by a curve over its age, 0 at birth to 1 at death.</summary>
public sealed class SizeOverLifetimeModule
{
    public bool enabled;
    public Curve? size;

    internal SizeOverLifetimeModule Copy() => (SizeOverLifetimeModule)MemberwiseClone();
}
