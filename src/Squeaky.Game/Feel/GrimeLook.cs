using Squeaky.Game.Settings;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;

namespace Squeaky.Game.Feel;

/// <summary>
/// Tells the current level model's grime material whether to draw its dirt in the high-contrast striped look.
/// Checked every frame, so a model that a won level brings in follows the setting from its first frame.
/// </summary>
public sealed class GrimeLook : Component
{
    private static readonly int HighContrastId = Material.PropertyToId(Material.HighContrastGrime);

    [SceneField] private PlayerController? player;

    private GameSettings? _settings;

    protected override void Start() => _settings = World.Service<GameSettings>();

    /// <summary>Runs every frame after every frame hook, so a model created this frame is already there.</summary>
    protected override void LateUpdate()
    {
        if (_settings is null || player?.Paintable is not { IsAlive: true } model) return;
        if (model.GetComponent<MeshRenderer>()?.material is { } material)
            material.SetFloat(HighContrastId, _settings.HighContrastGrime ? 1f : 0f);
    }
}
