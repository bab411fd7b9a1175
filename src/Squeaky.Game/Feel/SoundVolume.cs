using Squeaky.Game.Settings;
using Squeaky.Platform.Audio;
using Squeaky.Platform.Scene;

namespace Squeaky.Game.Feel;

/// <summary>Keeps the master volume of the world's sound at the player's volume setting (0 mutes).</summary>
public sealed class SoundVolume : Component
{
    private GameSettings? _settings;

    protected override void OnEnable()
    {
        _settings = World.Service<GameSettings>();
        _settings.Changed += Apply;
        Apply();
    }

    protected override void OnDisable()
    {
        if (_settings is not null) _settings.Changed -= Apply;
    }

    private void Apply()
    {
        if (_settings is not null) World.Service<AudioSystem>().MasterVolume = _settings.Volume;
    }
}
