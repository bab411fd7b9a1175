/*
 * Builds the upgrade part of the game in a test world and hands back the components that tests
 * read or drive. Build picks a power and a price curve per upgrade, creates the effect targets,
 * and links it all by setting named fields through With. It runs no frame itself, so callers store
 * levels in the preferences beforehand and run the first frame afterwards. Effect then turns what
 * a target shows back into the units of its power curve, which makes it comparable with PowerOf.
 */
using System.Numerics;
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Curves;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Particles;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.UI;

namespace Squeaky.Game.Tests.Economy;

/// <summary>
/// The upgrade manager with the four controllers and everything it applies them to: the water tank and its
/// gauge, the spray with its sphere brush, the hose, and the wallet whose payments flush the store.
/// </summary>
internal sealed class UpgradeScene
{
    /// <summary>
    /// The spray's cone angle before any upgrade. Effect divides by it to get the factor back: a
    /// cone of 45 reads as 45 / 30 = 1.5.
    /// </summary>
    public const float SprayAngle = 30f;
    public const float BurstCount = 20f;

    /// <summary>Tank times 10 to 60 over levels 0 to 10.</summary>
    public static readonly Curve WaterVolumePower = Curve.FromPoints((0, 10), (10, 60));

    /// <summary>Brush hardness 0.5 to 1 over levels 0 to 3.</summary>
    public static readonly Curve SprayPowerPower = Curve.FromPoints((0, 0.5f), (3, 1));

    /// <summary>Cone factor 1 to 2 over levels 0 to 4.</summary>
    public static readonly Curve SprayRadiusPower = Curve.FromPoints((0, 1), (4, 2));

    /// <summary>
    /// The last key is at 2, so fever mode adds two levels to DefaultTotalMax though it has no
    /// effect to measure.
    /// </summary>
    public static readonly Curve FeverPower = Curve.FromPoints((0, 0), (2, 1));

    /// <summary>
    /// Read at the level being bought: going from 0 to 1 costs 100 and from 1 to 2 costs 250.
    /// </summary>
    public static readonly Curve Price = Curve.FromPoints((0, 0), (1, 100), (2, 250), (10, 2000));

    /// <summary>The sum of the default curves' highest levels.</summary>
    public const int DefaultTotalMax = 10 + 3 + 4 + 2;

    /// <summary>
    /// Keeps creation inside Build, which fills in each of the properties below; their null!
    /// initialisers only satisfy the nullable checks until then.
    /// </summary>
    private UpgradeScene() { }

    public UpgradeManager Manager { get; private init; } = null!;
    public IReadOnlyDictionary<UpgradeType, UpgradeController> Controllers { get; private init; } = null!;
    public Slider WaterGauge { get; private init; } = null!;
    public ParticleEmitter Spray { get; private init; } = null!;
    public SphereBrush Brush { get; private init; } = null!;
    public MeshFilter HoseMesh { get; private init; } = null!;
    public MeshRenderer HoseRenderer { get; private init; } = null!;
    public IReadOnlyList<Mesh> Meshes { get; private init; } = null!;
    public IReadOnlyList<Material> Materials { get; private init; } = null!;
    public Inventory Wallet { get; private init; } = null!;

    /// <summary>The power curve of an upgrade as this scene set it.</summary>
    public Curve PowerOf(UpgradeType type) => Controllers[type].PowerCurve!;

    /// <summary>What the upgrade's effect shows now, in the units of its power curve.</summary>
    public float Effect(UpgradeType type) => type switch
    {
        UpgradeType.WaterVolume => WaterGauge.Value,
        UpgradeType.SprayPower => Brush.Hardness,
        UpgradeType.SprayRadius => Spray.shape.angle / SprayAngle,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "fever mode has no effect"),
    };

    /// <summary>
    /// Both curve dictionaries may be null or name only some upgrades; the rest get the defaults
    /// above. A count of 0 gives the hose an empty list.
    /// </summary>
    public static UpgradeScene Build(TestWorld testWorld, IReadOnlyDictionary<UpgradeType, Curve>? powerCurves = null,
        int meshCount = 3, int materialCount = 3, IReadOnlyDictionary<UpgradeType, Curve>? priceCurves = null)
    {
        // A missing type yields null from GetValueOrDefault, and that leads on to the default
        // curve.
        Curve PowerFor(UpgradeType type) =>
            powerCurves?.GetValueOrDefault(type) ?? type switch
            {
                UpgradeType.WaterVolume => WaterVolumePower,
                UpgradeType.SprayPower => SprayPowerPower,
                UpgradeType.SprayRadius => SprayRadiusPower,
                _ => FeverPower,
            };

        // Each model is its own object, with boxes of size 1, 2, 3 and so on, so tests can tell by
        // reference which one the hose shows.
        var meshes = Enumerable.Range(0, meshCount).Select(i => MeshBuilder.Box(new Vector3(1 + i))).ToList();
        var materials = Enumerable.Range(0, materialCount).Select(i => new Material($"Hose{i}")).ToList();
        return testWorld.Build(w =>
        {
            w.CreateObject("Game").AddComponent<GameManager>();

            var managerObject = w.CreateObject("Upgrades");
            var controllers = new Dictionary<UpgradeType, UpgradeController>();
            // Runs over the whole enum, so a new UpgradeType would get a plain controller with the
            // fever curve, and DefaultTotalMax would have to grow with it.
            foreach (var type in Enum.GetValues<UpgradeType>())
            {
                var holder = w.CreateObject(type.ToString(), managerObject.Transform);
                // Spray power needs the derived controller, which has a second curve. It is held
                // at 1 so that it does not vary with the level.
                UpgradeController controller = type == UpgradeType.SprayPower
                    ? holder.AddComponent<SprayPowerUpgradeController>().With("hardnessCurve", Curve.Constant(1))
                    : holder.AddComponent<UpgradeController>();
                controllers[type] = controller.With("type", type).With("powerCurve", PowerFor(type)).With("priceCurve", priceCurves?.GetValueOrDefault(type) ?? Price);
            }

            var gauge = w.CreateObject("WaterGauge").AddComponent<Slider>();
            var tankEmitter = w.CreateObject("TankWater").AddComponent<ParticleEmitter>();
            tankEmitter.main.playOnAwake = false;
            w.CreateObject("WaterTank").AddComponent<WaterManager>().With("_slider", gauge).With("_particle", tankEmitter);

            var sprayObject = w.CreateObject("Spray");
            var spray = sprayObject.AddComponent<ParticleEmitter>();
            // The emitter does not start by itself, and with a rate of 0 its particles come from
            // the single burst at time 0.
            spray.main.playOnAwake = false;
            spray.emission.rateOverTime = 0;
            spray.emission.SetBursts([new Burst(0, BurstCount)]);
            spray.shape.angle = SprayAngle;
            var brush = sprayObject.AddComponent<SphereBrush>();
            // Gets no field links here, unlike the tank and the hose; it sits on the same object
            // as the emitter and the brush.
            var particles = sprayObject.AddComponent<ParticlesController>();

            var hoseObject = w.CreateObject("Hose");
            // The filter and the renderer start empty, so whatever they show later was put there
            // by the hose controller.
            var hoseMesh = hoseObject.AddComponent<MeshFilter>();
            var hoseRenderer = hoseObject.AddComponent<MeshRenderer>();
            var hose = hoseObject.AddComponent<TubingController>().With("_meshes", meshes).With("_materials", materials);

            // Added once the controllers, the spray and the hose exist, since it needs references
            // to them. It receives its own copy of the dictionary, so a change to that copy would
            // not alter the Controllers that tests read.
            var manager = managerObject.AddComponent<UpgradeManager>()
                .With("upgrades", new Dictionary<UpgradeType, UpgradeController>(controllers))
                .With("_particlesController", particles)
                .With("_tubingController", hose);

            var wallet = w.CreateObject("Wallet").AddComponent<Inventory>();

            return new UpgradeScene
            {
                Manager = manager,
                Controllers = controllers,
                WaterGauge = gauge,
                Spray = spray,
                Brush = brush,
                HoseMesh = hoseMesh,
                HoseRenderer = hoseRenderer,
                Meshes = meshes,
                Materials = materials,
                Wallet = wallet,
            };
        });
    }
}
