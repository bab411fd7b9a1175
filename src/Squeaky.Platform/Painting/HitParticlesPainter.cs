using Squeaky.Platform.Particles;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Painting;

/// <summary>
/// Paints the sphere brush on the same object into whatever paintable model a particle of the same object's
/// emitter hits, at the hit point.
/// </summary>
public sealed class HitParticlesPainter : Component
{
    private ParticleEmitter? _emitter;
    private SphereBrush? _brush;

    /// <summary>Texels changed by hits since the start; tools read it to see the spray working.</summary>
    public long PaintedTexels { get; private set; }

    protected internal override void OnEnable()
    {
        _emitter = GetComponent<ParticleEmitter>();
        _brush = GetComponent<SphereBrush>();
        if (_emitter is not null) _emitter.ParticleCollided += OnParticleCollided;
    }

    protected internal override void OnDisable()
    {
        if (_emitter is not null) _emitter.ParticleCollided -= OnParticleCollided;
    }

    private void OnParticleCollided(in ParticleCollision collision)
    {
        if (_brush is null || collision.Collider is null) return;
        var model = collision.Collider.GetComponent<PaintableModel>();
        if (model is null || !model.IsAlive) return;
        PaintedTexels += SphereStroke.Paint(model.Mask, model.Transform.LocalToWorldMatrix, collision.Point,
            _brush.radius, _brush.hardness, _brush.strength);
    }
}
