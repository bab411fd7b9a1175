using Squeaky.Game.Settings;
using Squeaky.Platform.Audio;

namespace Squeaky.Game.Feel;

/// <summary>Keeps the master volume of the world's sound at the player's volume setting (0 mutes).</summary>
public sealed class SoundVolume : SettingsFollower
{
    protected override void Apply(GameSettings settings)
    {
        World.Service<AudioSystem>().MasterVolume = settings.Volume;
    }
}
