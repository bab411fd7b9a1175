namespace Squeaky.Desktop.Running;

/// <summary>The shipped scene's controls that the keys and the bot press, by their fixed object paths.</summary>
internal static class MenuPaths
{
    public const string Start = "Menus/Home/Start";
    public const string WinContinue = "Menus/EndWin/Continue";
    public const string LoseContinue = "Menus/EndLose/Continue";

    /// <summary>The buying cards of the shop.</summary>
    public static readonly string[] ShopCards =
        ["Menus/Home/Shop/WaterVolume", "Menus/Home/Shop/SprayPower", "Menus/Home/Shop/SprayRadius"];
}
