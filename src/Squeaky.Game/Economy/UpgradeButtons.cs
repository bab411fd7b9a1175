using System.Globalization;
using Brio;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

/// <summary>
/// The shop on the home screen: three buttons that each buy a level of an upgrade and show its level and next
/// price, and the fever-mode button. A button that cannot buy (top level reached, or too little money) is made
/// not interactable. The buttons are refreshed at set-up, after each purchase click and on continue.
/// </summary>
public sealed class UpgradeButtons : Component
{
    [SceneField] private Button? buttonWaterVolume;
    [SceneField] private Button? buttonSprayPower;
    [SceneField] private Button? buttonSpraySize;
    [SceneField] private Button? buttonFeverMode;

    private UpgradeManager? _upgradeManager;
    private UpgradeController? _uCWaterVolume;
    private UpgradeController? _uCSprayPower;
    private UpgradeController? _uCSprayRadius;
    private ButtonUpgrade? _waterVolumeButtonUpgrade;
    private ButtonUpgrade? _sprayPowerButtonUpgrade;
    private ButtonUpgrade? _sprayRadiusButtonUpgrade;

    /// <summary>Runs when enabled: refreshes when the money of an attempt becomes spendable at home.</summary>
    protected override void OnEnable() => GameEvents.OnClickedEndGameContinueButton += InitButtons;

    /// <summary>Runs when disabled.</summary>
    protected override void OnDisable() => GameEvents.OnClickedEndGameContinueButton -= InitButtons;

    /// <summary>Runs before the first frame: wires the buttons to their purchases, finds controllers and labels, refreshes.</summary>
    protected override void Start()
    {
        _upgradeManager = UpgradeManager.Instance;
        buttonWaterVolume?.AddListener(UpgradeWaterVolume);
        buttonSprayPower?.AddListener(UpgradeSprayPower);
        buttonSpraySize?.AddListener(UpgradeSpraySize);
        buttonFeverMode?.AddListener(UpgradeFeverMode);
        _uCWaterVolume = UpgradeManager.Instance?.GetUpgradeController(UpgradeType.WaterVolume);
        _uCSprayPower = UpgradeManager.Instance?.GetUpgradeController(UpgradeType.SprayPower);
        _uCSprayRadius = UpgradeManager.Instance?.GetUpgradeController(UpgradeType.SprayRadius);
        _waterVolumeButtonUpgrade = buttonWaterVolume?.GetComponent<ButtonUpgrade>();
        _sprayPowerButtonUpgrade = buttonSprayPower?.GetComponent<ButtonUpgrade>();
        _sprayRadiusButtonUpgrade = buttonSpraySize?.GetComponent<ButtonUpgrade>();
        InitButtons();
    }

    private void UpgradeWaterVolume() => Purchase(_uCWaterVolume, manager => manager.UpgradeWaterVolume());

    private void UpgradeSprayPower() => Purchase(_uCSprayPower, manager => manager.UpgradeSprayPower());

    private void UpgradeSpraySize() => Purchase(_uCSprayRadius, manager => manager.UpgradeSpraySize());

    private void UpgradeFeverMode() => _upgradeManager?.UpgradeFeverMode();

    /// <summary>
    /// Buys when the wallet covers the price at the current level, then charges the price at the raised level,
    /// which is the price the button showed. Refreshes every button whether or not anything was bought.
    /// </summary>
    private void Purchase(UpgradeController? upgrade, Action<UpgradeManager> raise)
    {
        var wallet = SingletonTarnel<Inventory>.Instance;
        // Without a manager nothing can be raised, so nothing is charged either.
        if (upgrade.IsAlive() && _upgradeManager.IsAlive() && wallet is not null && wallet.CanBuy(Amount(upgrade.GetCurrentPrice())))
        {
            var before = upgrade.CurrentValue;
            raise(_upgradeManager);
            // The manager skips a controller it no longer holds; then nothing was bought and nothing is charged.
            if (upgrade.IsAlive() && upgrade.CurrentValue > before)
                SingletonTarnel<Inventory>.Instance?.RemoveMoney(Amount(upgrade.GetCurrentPrice()));
        }
        InitButtons();
    }

    private void InitButtons()
    {
        SetInteractable(buttonWaterVolume, true);
        SetInteractable(buttonSprayPower, true);
        SetInteractable(buttonSpraySize, true);
        SetInteractable(buttonFeverMode, true);
        Refresh(buttonWaterVolume, _uCWaterVolume, _waterVolumeButtonUpgrade);
        Refresh(buttonSprayPower, _uCSprayPower, _sprayPowerButtonUpgrade);
        Refresh(buttonSpraySize, _uCSprayRadius, _sprayRadiusButtonUpgrade);
    }

    private static void Refresh(Button? button, UpgradeController? upgrade, ButtonUpgrade? labels)
    {
        if (upgrade is null) return;
        if (labels is not null) SetButtonValue(upgrade, labels);
        if (IsAtMaxLevel(upgrade)) SetInteractable(button, false);
        else if (SingletonTarnel<Inventory>.Instance?.CanBuy(Amount(upgrade.GetNextPrice())) != true) SetInteractable(button, false);
    }

    private static void SetButtonValue(UpgradeController upgrade, ButtonUpgrade buttonUpgrade)
    {
        buttonUpgrade.SetLevel(upgrade.CurrentValue.ToString(CultureInfo.InvariantCulture));
        buttonUpgrade.SetPrice(PriceText.Format(upgrade.GetNextPrice()));
        var maxed = IsAtMaxLevel(upgrade);
        buttonUpgrade.SetMaxed(maxed);
        if (!maxed) return;
        buttonUpgrade.SetLevel("MAX");
        buttonUpgrade.SetPrice("MAX");
    }

    /// <summary>True once the level has reached the time of the power curve's last key, compared as floats.</summary>
    private static bool IsAtMaxLevel(UpgradeController upgrade) =>
        upgrade.PowerCurve is { Length: > 0 } curve && curve[curve.Length - 1].Time <= upgrade.CurrentValue;

    /// <summary>A price as whole money, truncated toward zero.</summary>
    private static int Amount(float price) => (int)price;

    private static void SetInteractable(Button? button, bool interactable)
    {
        if (button is not null) button.Interactable = interactable;
    }
}
