using System.Numerics;
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Curves;
using Squeaky.Platform.UI;

namespace Squeaky.Game.Tests.Economy;

/// <summary>The upgrade scene with the shop on top: four buttons, labels on the three buying ones, and the shop.</summary>
internal sealed class ShopScene
{
    private ShopScene(UpgradeScene upgrades, IReadOnlyDictionary<UpgradeType, Button> buttons,
        IReadOnlyDictionary<UpgradeType, (TextLabel Level, TextLabel Price)> labels)
    {
        Upgrades = upgrades;
        Buttons = buttons;
        Labels = labels;
    }

    public UpgradeScene Upgrades { get; }
    public IReadOnlyDictionary<UpgradeType, Button> Buttons { get; }
    public IReadOnlyDictionary<UpgradeType, (TextLabel Level, TextLabel Price)> Labels { get; }

    public static readonly UpgradeType[] Buying = [UpgradeType.WaterVolume, UpgradeType.SprayPower, UpgradeType.SprayRadius];

    public Inventory Wallet => Upgrades.Wallet;

    public int Level(UpgradeType type) => Upgrades.Controllers[type].CurrentValue;

    public string LevelText(UpgradeType type) => Labels[type].Level.Text;

    public string PriceText(UpgradeType type) => Labels[type].Price.Text;

    /// <summary>
    /// Builds the scene with stored levels and money already in the store (as a earlier session left them) and
    /// runs the first frame, at which the shop sets itself up.
    /// </summary>
    public static ShopScene Build(TestWorld test, int money = 0, IReadOnlyDictionary<UpgradeType, int>? levels = null,
        IReadOnlyDictionary<UpgradeType, Curve>? powerCurves = null, IReadOnlyDictionary<UpgradeType, Curve>? priceCurves = null)
    {
        test.Prefs.SetInt("Money", money);
        foreach (var (type, level) in levels ?? new Dictionary<UpgradeType, int>()) test.Prefs.SetInt($"Upgrade_{type}_Value", level);
        var upgrades = UpgradeScene.Build(test, powerCurves, priceCurves: priceCurves);
        var shop = test.Build(w =>
        {
            // A canvas with the buttons side by side, so clicks go through the pointer routing as in the game.
            var shopObject = w.CreateObject("Shop");
            shopObject.AddComponent<Canvas>();
            var x = 60f;
            var buttons = new Dictionary<UpgradeType, Button>();
            var labels = new Dictionary<UpgradeType, (TextLabel, TextLabel)>();
            foreach (var type in Enum.GetValues<UpgradeType>())
            {
                var buttonObject = w.CreateObject(type.ToString(), shopObject.Transform);
                var rect = buttonObject.AddComponent<UIRect>();
                rect.anchorMin = rect.anchorMax = Vector2.Zero;
                rect.anchoredPosition = new Vector2(x, 100);
                x += 120;
                buttons[type] = buttonObject.AddComponent<Button>();
                if (type == UpgradeType.FeverModeDuration) continue;
                var level = w.CreateObject("Level", buttonObject.Transform).AddComponent<TextLabel>();
                var price = w.CreateObject("Price", buttonObject.Transform).AddComponent<TextLabel>();
                buttonObject.AddComponent<ButtonUpgrade>().With("_level", level).With("_price", price);
                labels[type] = (level, price);
            }
            shopObject.AddComponent<UpgradeButtons>()
                .With("buttonWaterVolume", buttons[UpgradeType.WaterVolume])
                .With("buttonSprayPower", buttons[UpgradeType.SprayPower])
                .With("buttonSpraySize", buttons[UpgradeType.SprayRadius])
                .With("buttonFeverMode", buttons[UpgradeType.FeverModeDuration]);
            return new ShopScene(upgrades, buttons, labels);
        });
        test.RunFrames(1);
        return shop;
    }
}
