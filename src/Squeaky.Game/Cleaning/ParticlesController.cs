using Squeaky.Platform.Core;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Particles;
using Squeaky.Platform.Scene;

/// <summary>
/// Turns the two spray upgrades into settings of the spray emitter and its sphere brush on the same object,
/// and stops the spray when the tank runs dry.
/// </summary>
public sealed class ParticlesController : Component
{
    private const float BrushRadiusPerPower = 0.75f;
    private const float BouncePerPower = 1.5f;
    private const float BurstRepeatInterval = 0.03f;

    // The scene sets these four, but the spray takes its look from the upgrades alone.
    public Color paintColor = new(0f, 0f, 0f, 0f);
    public float minRadius = 0.05f;
    public float maxRadius = 0.2f;
    public float strength = 0.5f;

    /// <summary>The hardness last applied: the spray-power upgrade's power.</summary>
    public float hardness = 0.5f;

    private ParticleEmitter? part;
    private UpgradeController? _spraySizeController;
    private UpgradeController? _sprayPowerController;
    private ShapeModule? _shapeParticle;
    private EmissionModule? _emissionParticle;
    private CollisionModule? _collisionParticle;
    private float _initialAngle;
    private Burst _initialBurst;
    private bool _hasInitialBurst;
    private SphereBrush? paintSphere;

    /// <summary>Runs when enabled: follows the end of a lost attempt and the continue button.</summary>
    protected override void OnEnable()
    {
        GameEvents.OnClickedEndGameContinueButton += PlayParticle;
        GameEvents.OnPlayerGameOver += StopParticle;
    }

    /// <summary>Runs when disabled.</summary>
    protected override void OnDisable()
    {
        GameEvents.OnClickedEndGameContinueButton -= PlayParticle;
        GameEvents.OnPlayerGameOver -= StopParticle;
    }

    /// <summary>Runs before the first frame: takes the designer's spray as the base of every later setting.</summary>
    protected override void Start()
    {
        part = GetComponent<ParticleEmitter>();
        paintSphere = GetComponent<SphereBrush>();
        if (part is not null)
        {
            part.Play(withChildren: true);
            _shapeParticle = part.shape;
            _initialAngle = _shapeParticle.angle;
            _emissionParticle = part.emission;
            _hasInitialBurst = _emissionParticle.BurstCount > 0;
            if (_hasInitialBurst) _initialBurst = _emissionParticle.GetBurst(0);
            _collisionParticle = part.collision;
        }

        var upgrades = UpgradeManager.Instance;
        _spraySizeController = upgrades?.GetUpgradeController(UpgradeType.SprayRadius);
        _sprayPowerController = upgrades?.GetUpgradeController(UpgradeType.SprayPower);
        SetSizeShapeParticle();
        SetPowerParticle();
    }

    /// <summary>Widens the cone by the spray-radius power; does nothing until the set-up has found its controller.</summary>
    public void SetSizeShapeParticle()
    {
        if (!_spraySizeController.IsAlive()) return;
        var factor = _spraySizeController.GetCurrentPower();
        if (_shapeParticle is not null) _shapeParticle.angle = _initialAngle * factor;
    }

    /// <summary>
    /// Sets brush hardness and radius, bounce and burst size from the spray-power power; does nothing until the
    /// set-up has found its controller.
    /// </summary>
    public void SetPowerParticle()
    {
        if (!_sprayPowerController.IsAlive()) return;
        var power = _sprayPowerController.GetCurrentPower();
        hardness = power;
        if (paintSphere is not null)
        {
            paintSphere.Hardness = power;
            paintSphere.Radius = hardness * BrushRadiusPerPower;
        }
        if (_collisionParticle is not null) _collisionParticle.bounce = new MinMaxValue(power * BouncePerPower);
        // Without a designed burst there is no base count to scale; the emitter keeps its own emission.
        if (_emissionParticle is null || !_hasInitialBurst) return;
        var perBurst = _initialBurst.count.Max;
        _emissionParticle.SetBursts([new Burst(0f, new MinMaxValue(perBurst * power), cycleCount: 0,
            repeatInterval: BurstRepeatInterval, probability: 1f)]);
    }

    private void PlayParticle() => part?.Play(withChildren: true);

    // Water already in the air still lands.
    private void StopParticle() => part?.Stop(withChildren: true, StopBehavior.StopEmitting);
}
