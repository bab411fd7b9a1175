using Squeaky.Platform.Scene;

namespace Squeaky.Game.Settings;

/// <summary>A component that applies the player's settings when it is enabled and again whenever they change.</summary>
public abstract class SettingsFollower : Component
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
        if (_settings is not null) Apply(_settings);
    }

    /// <summary>Brings what the component looks after in line with the settings.</summary>
    protected abstract void Apply(GameSettings settings);
}
