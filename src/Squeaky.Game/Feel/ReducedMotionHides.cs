using Squeaky.Game.Settings;
using Squeaky.Platform.Scene;

namespace Squeaky.Game.Feel;

/// <summary>Keeps a decoration that fills the screen with movement (the win card's falling confetti) hidden while reduced motion is on.</summary>
public sealed class ReducedMotionHides : SettingsFollower
{
    [SceneField] private SceneObject? target;

    protected override void Apply(GameSettings settings)
    {
        if (target is null || target.IsDestroyed) return;
        if (target.ActiveSelf == settings.ReducedMotion) target.SetActive(!settings.ReducedMotion);
    }
}
