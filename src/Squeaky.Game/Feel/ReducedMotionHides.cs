using Squeaky.Game.Settings;
using Squeaky.Platform.Scene;

namespace Squeaky.Game.Feel;

/// <summary>Keeps a decoration that fills the screen with movement (the win card's falling confetti) hidden while reduced motion is on.</summary>
public sealed class ReducedMotionHides : Component
{
    [SceneField] private SceneObject? target;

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
        if (target is null || target.IsDestroyed || _settings is null) return;
        if (target.ActiveSelf == _settings.ReducedMotion) target.SetActive(!_settings.ReducedMotion);
    }
}
