using Squeaky.Platform.Curves;
using Squeaky.Platform.Scene;

/// <summary>
/// How hard the spray bites into each dirt kind, as a share of the brush's strength: dust comes off faster
/// than the brush alone, mud and moss slower, and rust by the spray-power upgrade's power (a curve), so a
/// stronger spray is what moves it; the level's toughness divides them all. Tells the current model every frame,
/// before the spray's hits paint.
/// </summary>
public sealed class DirtBite : Component
{
    [SceneField] private float dust = 1f;
    [SceneField] private float mud = 1f;
    [SceneField] private float moss = 1f;

    /// <summary>Rust's bite by the spray-power upgrade's power.</summary>
    [SceneField] private Curve rust = Curve.Constant(1f);

    [SceneField] private ParticlesController? spray;

    /// <summary>Each kind's bite, in kind order, at a spray power.</summary>
    public System.Numerics.Vector4 At(float sprayPower) => new(dust, mud, rust.Evaluate(sprayPower), moss);

    /// <summary>Runs every frame: the particles that paint come after every frame hook.</summary>
    protected override void Update()
    {
        if (!spray.IsAlive()) return;
        if (LevelManager.InstanceOrNone?.PlayerController?.Paintable is not { IsAlive: true } model) return;
        var toughness = LevelManager.InstanceOrNone?.CurrentLevel?.toughness ?? 1f;
        model.Mask.KindBite = At(spray.hardness) / toughness;
    }
}
