/// <summary>The upgrades; their names form the stored keys, so they never change.</summary>
public enum UpgradeType
{
    WaterVolume = 0,
    SprayPower = 1,
    SprayRadius = 2,
    FeverModeDuration = 3,
}
