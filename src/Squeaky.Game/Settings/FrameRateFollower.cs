namespace Squeaky.Game.Settings;

/// <summary>Keeps the engine's target frame rate on the player's choice as it changes.</summary>
public sealed class FrameRateFollower : SettingsFollower
{
    protected override void Apply(GameSettings settings) => World.Time.TargetFrameRate = settings.FrameRate;
}
