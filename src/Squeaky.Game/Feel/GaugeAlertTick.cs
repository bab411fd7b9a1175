using Squeaky.Platform.Audio;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

namespace Squeaky.Game.Feel;

/// <summary>
/// A soft tick, once an attempt, when the water gauge falls to the share where its colour turns to the alert
/// colour. <c>alertBelow</c> matches the gauge's colour gradient in the scene.
/// </summary>
public sealed class GaugeAlertTick : Component
{
    [SceneField] private Slider? gauge;
    [SceneField] private float alertBelow = 0.36f;
    [SceneField] private float volume = 0.6f;

    private bool _ticked;

    protected override void OnEnable() => GameEvents.OnGameStateChanged += OnGameStateChanged;

    protected override void OnDisable() => GameEvents.OnGameStateChanged -= OnGameStateChanged;

    /// <summary>
    /// Runs at the start of every frame, before any frame hook, so it sees the gauge as the tank left it last frame
    /// whichever order the late hooks ran in.
    /// </summary>
    protected override void EarlyUpdate()
    {
        if (_ticked || gauge is null || GameManager.CurrentState != GameState.InGame) return;
        if (gauge.NormalizedValue > alertBelow) return;
        _ticked = true;
        World.Service<AudioSystem>().PlayOneShot(World.Service<SoundBank>().GaugeTick, volume);
    }

    private void OnGameStateChanged(GameState state)
    {
        if (state == GameState.InGame) _ticked = false;
    }
}
