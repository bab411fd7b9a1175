using Brio;
using Squeaky.Platform.Scene;

/// <summary>
/// Holds every upgrade's controller: buys a level and applies its effect at once, resets the bought upgrades
/// when a level is won, and sums the levels for the hose look.
/// </summary>
public sealed class UpgradeManager : SingletonTarnel<UpgradeManager>
{
    private const string IndexLevelKey = "Level";

    [SceneField] private Dictionary<UpgradeType, UpgradeController> upgrades = [];
    [SceneField] private ParticlesController? _particlesController;
    [SceneField] private TubingController? _tubingController;

    private readonly int _indexLevel;
    private int _totalUpgradeLevel;
    private int _totalUpgradeLevelMax;

    public Dictionary<UpgradeType, UpgradeController> Upgrades
    {
        get => upgrades;
        set => upgrades = value;
    }

    public int TotalUpgradeLevel => _totalUpgradeLevel;

    public int TotalUpgradeLevelMax => _totalUpgradeLevelMax;

    public int IndexLevel
    {
        get => World.Prefs.GetInt(IndexLevelKey, _indexLevel);
        set => World.Prefs.SetInt(IndexLevelKey, value);
    }

    protected override void OnEnable()
    {
        GameEvents.OnPlayerReachedEndOfLevel += InitWaterVolume;
        GameEvents.OnPlayerReachedEndOfLevel += InitSprayPower;
        GameEvents.OnPlayerReachedEndOfLevel += InitSpraySize;
    }

    protected override void OnDisable()
    {
        GameEvents.OnPlayerReachedEndOfLevel -= InitWaterVolume;
        GameEvents.OnPlayerReachedEndOfLevel -= InitSprayPower;
        GameEvents.OnPlayerReachedEndOfLevel -= InitSpraySize;
    }

    protected override void Start()
    {
        WaterManager.Instance?.UpdateValue();
        ApplySprayPower();
        ApplySpraySize();
        TotalLevelUpgrade();
    }

    /// <summary>The controller for the type; null, after an error line, when there is none.</summary>
    public UpgradeController? GetUpgradeController(UpgradeType upgradeType)
    {
        if (upgrades.TryGetValue(upgradeType, out var controller)) return controller;
        World.Log.Error($"Did not find UpgradeController of type '{upgradeType}'.");
        return null;
    }

    // The controller raises the water tank itself.
    public void UpgradeWaterVolume()
    {
        Find(UpgradeType.WaterVolume)?.Upgrade();
        TotalLevelUpgrade();
    }

    public void UpgradeSprayPower()
    {
        Find(UpgradeType.SprayPower)?.Upgrade();
        ApplySprayPower();
        TotalLevelUpgrade();
    }

    public void UpgradeSpraySize()
    {
        Find(UpgradeType.SprayRadius)?.Upgrade();
        ApplySpraySize();
        TotalLevelUpgrade();
    }

    /// <summary>Fever mode has a button but no effect yet.</summary>
    public void UpgradeFeverMode() => World.Log.Info("Upgrade Fever Mode");

    public void InitWaterVolume()
    {
        Find(UpgradeType.WaterVolume)?.ResetValue();
        WaterManager.Instance?.UpdateValue();
        TotalLevelUpgrade();
    }

    public void InitSprayPower()
    {
        Find(UpgradeType.SprayPower)?.ResetValue();
        ApplySprayPower();
        TotalLevelUpgrade();
    }

    public void InitSpraySize()
    {
        Find(UpgradeType.SprayRadius)?.ResetValue();
        ApplySpraySize();
        TotalLevelUpgrade();
    }

    /// <summary>Fever mode is never reset: it has no level effect and no event is bound to it.</summary>
    public void InitFeverMode()
    {
    }

    /// <summary>Sums every upgrade's level and highest level, then lets the hose follow the new total.</summary>
    public void TotalLevelUpgrade()
    {
        _totalUpgradeLevel = 0;
        _totalUpgradeLevelMax = 0;
        foreach (var upgradeType in Enum.GetValues<UpgradeType>())
        {
            if (Find(upgradeType) is not { } controller) continue;
            _totalUpgradeLevel += controller.CurrentValue;
            _totalUpgradeLevelMax += controller.MaxLevelPossible;
        }
        if (_tubingController.IsAlive()) _tubingController.UpdateTubing();
    }

    /// <summary>The controller for the type, or null without a log line (only <see cref="GetUpgradeController"/> reports).</summary>
    private UpgradeController? Find(UpgradeType upgradeType) =>
        upgrades.TryGetValue(upgradeType, out var controller) && controller.IsAlive() ? controller : null;

    private void ApplySprayPower()
    {
        if (_particlesController.IsAlive()) _particlesController.SetPowerParticle();
    }

    private void ApplySpraySize()
    {
        if (_particlesController.IsAlive()) _particlesController.SetSizeShapeParticle();
    }
}
