namespace Squeaky.Desktop.Running;

/// <summary>The shipped scene's controls that the keys and the bot press, by their fixed object paths.</summary>
internal static class MenuPaths
{
    public const string Start = "Menus/Home/Start";
    public const string WinContinue = "Menus/EndWin/Continue";
    public const string LoseContinue = "Menus/EndLose/Continue";

    public const string TankCard = "Menus/Home/Shop/WaterVolume";
    public const string PowerCard = "Menus/Home/Shop/SprayPower";
    public const string SpreadCard = "Menus/Home/Shop/SprayRadius";

    /// <summary>The buying cards of the shop, in the order the shop shows them.</summary>
    public static readonly string[] ShopCards = [TankCard, PowerCard, SpreadCard];
}
