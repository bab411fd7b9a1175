using System.Numerics;
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Core;
using Squeaky.Platform.Curves;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Particles;
using Squeaky.Platform.Physics;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

namespace Squeaky.Game.Tests.Cleaning;

/// <summary>
/// The game's scene cut down to what cleaning touches: the game manager, one level with a dirty triangle, the
/// wallet, the upgrades, the spray, the water tank and the completion tracker with their gauges.
/// </summary>
internal sealed class CleaningScene
{
    public const float DesignedConeAngle = 20f;
    public const float DesignedBounce = 0.3f;
    public const float DesignedBrushRadius = 0.1f;

    /// <summary>The upper end of the designed first burst's count range.</summary>
    public const float DesignedBurstMax = 8f;

    /// <summary>Columns of the dirt mask across the model; cleaning n of them leaves (32 - n) / 32 of the dirt.</summary>
    public const int MaskColumns = 32;

    public static readonly Burst DesignedFirstBurst = new(0.5f, new MinMaxValue(4f, DesignedBurstMax), cycleCount: 3, repeatInterval: 0.2f, probability: 0.5f);
    public static readonly Burst DesignedSecondBurst = new(1f, 20f);
    public static readonly Gradient Alert = Gradient.TwoColor(new Color(0f, 1f, 0f), new Color(1f, 0f, 0f));

    private CleaningScene(TestWorld testWorld) => TestWorld = testWorld;

    public TestWorld TestWorld { get; }
    public PlayerController Player { get; private set; } = null!;
    public LevelManager Levels { get; private set; } = null!;
    public Inventory Wallet { get; private set; } = null!;
    public ParticleEmitter MoneyEffect { get; private set; } = null!;
    public UpgradeManager Upgrades { get; private set; } = null!;
    public ParticleEmitter Spray { get; private set; } = null!;
    public SphereBrush Brush { get; private set; } = null!;
    public ParticlesController SprayController { get; private set; } = null!;
    public WaterManager Water { get; private set; } = null!;
    public Slider WaterGauge { get; private set; } = null!;
    public Image WaterBackground { get; private set; } = null!;
    public ParticleEmitter Tank { get; private set; } = null!;
    public CompletionManager Completion { get; private set; } = null!;
    public Slider CompletionGauge { get; private set; } = null!;

    public PaintableModel Model => Player.Paintable ?? throw new InvalidOperationException("No model has been instantiated yet.");

    public float DirtLeft => Model.GetComponent<ChannelCounter>()!.AlphaRatio;

    public static CleaningScene Build(TestWorld testWorld, CleaningSetup? setup = null)
    {
        var scene = new CleaningScene(testWorld);
        testWorld.Build(world => scene.Populate(world, setup ?? new CleaningSetup()));
        return scene;
    }

    public void StartAttempt() => Player.StartGame();

    /// <summary>Cleans the first <paramref name="columns"/> of the mask's columns, then returns the dirt left.</summary>
    public float CleanColumns(int columns)
    {
        // A huge sphere whose surface crosses the mask square almost straight, on the border between two columns.
        const float Far = 100f;
        SphereStroke.Paint(Model.Mask, new Vector3(-Far, 0.5f, 0f), Far + (float)columns / MaskColumns, hardness: 1f, strength: 1f);
        return DirtLeft;
    }

    /// <summary>Runs frames until the game is in the state; false if it never got there.</summary>
    public bool RunUntil(GameState state, int maxFrames) => TestWorld.Host.RunUntil(() => GameManager.CurrentState == state, maxFrames);

    private bool Populate(World world, CleaningSetup setup)
    {
        world.CreateObject("Game").AddComponent<GameManager>();

        var template = world.CreateTemplate("Model");
        var mesh = setup.ModelMesh ?? MaskSquareTriangle();
        template.AddComponent<MeshFilter>().mesh = mesh;
        template.AddComponent<MeshCollider>().mesh = mesh;
        var paintable = template.AddComponent<PaintableModel>();
        paintable.maskWidth = setup.MaskSize;
        paintable.maskHeight = setup.MaskSize;
        if (setup.ModelHasCounter) template.AddComponent<ChannelCounter>();

        var playerObject = world.CreateObject("Player");
        Player = playerObject.AddComponent<PlayerController>();
        Levels = world.CreateObject("Levels").AddComponent<LevelManager>()
            .With("levels", new List<LevelDefinition> { new() { model = template, tankScale = setup.TankScale } })
            .With("levelContainer", playerObject)
            .With("playerController", Player);

        Wallet = world.CreateObject("Wallet").AddComponent<Inventory>();
        var moneyObject = world.CreateObject("MoneyEffect");
        MoneyEffect = moneyObject.AddComponent<ParticleEmitter>();
        MoneyEffect.main.playOnAwake = false;
        moneyObject.AddComponent<MoneyParticle>();

        var sprayObject = world.CreateObject("Spray");
        sprayObject.Transform.Position = new Vector3(5f, 0f, 0f);
        Spray = sprayObject.AddComponent<ParticleEmitter>();
        Spray.main.playOnAwake = false;
        Spray.main.startLifetime = 0.5f;
        Spray.emission.rateOverTime = 0f;
        Spray.shape.shapeType = EmitterShape.Cone;
        Spray.shape.angle = DesignedConeAngle;
        Spray.emission.SetBursts([DesignedFirstBurst, DesignedSecondBurst]);
        Spray.collision.enabled = true;
        Spray.collision.bounce = DesignedBounce;
        Brush = sprayObject.AddComponent<SphereBrush>();
        Brush.radius = DesignedBrushRadius;
        SprayController = sprayObject.AddComponent<ParticlesController>();

        var upgradesObject = world.CreateObject("Upgrades");
        var controllers = new Dictionary<UpgradeType, UpgradeController>();
        foreach (var type in Enum.GetValues<UpgradeType>())
        {
            if (setup.MissingUpgrades.Contains(type)) continue;
            var power = type switch
            {
                UpgradeType.WaterVolume => setup.WaterVolume,
                UpgradeType.SprayPower => setup.SprayPower,
                UpgradeType.SprayRadius => setup.SprayRadius,
                _ => Curve.FromPoints((0, 0), (3, 0)),
            };
            controllers[type] = world.CreateObject(type.ToString(), upgradesObject.Transform).AddComponent<UpgradeController>()
                .With("type", type)
                .With("powerCurve", power)
                .With("priceCurve", Curve.Linear(0, 10, 3, 40));
        }
        Upgrades = upgradesObject.AddComponent<UpgradeManager>().With("_particlesController", SprayController);
        Upgrades.Upgrades = controllers;

        var gaugeObject = world.CreateObject("WaterGauge");
        WaterGauge = gaugeObject.AddComponent<Slider>();
        WaterBackground = world.CreateObject("Background", gaugeObject.Transform).AddComponent<Image>();
        var waterObject = world.CreateObject("Water");
        Tank = world.CreateObject("Tank", waterObject.Transform).AddComponent<ParticleEmitter>();
        Tank.main.playOnAwake = false;
        Water = waterObject.AddComponent<WaterManager>()
            .With("_particle", Tank)
            .With("_slider", WaterGauge)
            .With("_colorAlert", Alert);

        Completion = world.CreateObject("Completion").AddComponent<CompletionManager>()
            .With("minCompletionToWin", setup.MinCompletionToWin);
        var completionGaugeObject = world.CreateObject("CompletionGauge");
        CompletionGauge = completionGaugeObject.AddComponent<Slider>();
        completionGaugeObject.AddComponent<SliderCompletion>();
        return true;
    }

    /// <summary>
    /// A flat triangle at z = 0 whose positions equal its texture coordinates. It covers the whole texture square
    /// on its own, so every texel stands for the same area and a column of the mask is exactly 1/32 of the dirt.
    /// </summary>
    private static Mesh MaskSquareTriangle()
    {
        Vector2[] uv = [new(0, 0), new(2, 0), new(0, 2)];
        return new Mesh("mask-square", [.. uv.Select(t => new Vector3(t, 0f))], [.. uv.Select(_ => Vector3.UnitZ)], uv, [0, 1, 2]);
    }
}
