using Squeaky.Platform.Curves;

namespace Squeaky.Platform.Particles;

/// <summary>Tints each particle's start colour by a gradient over its age, 0 at birth to 1 at death.</summary>
public sealed class ColorOverLifetimeModule
{
    public bool enabled;
    public Gradient? color;

    internal ColorOverLifetimeModule Copy() => (ColorOverLifetimeModule)MemberwiseClone();
}
