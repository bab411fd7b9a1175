namespace Squeaky.Platform.Particles;

public enum ParticleRenderMode
{
    /// <summary>A camera-facing disc that fades towards its rim.</summary>
    SoftCircle,

    /// <summary>A camera-facing square.</summary>
    Quad,
}
