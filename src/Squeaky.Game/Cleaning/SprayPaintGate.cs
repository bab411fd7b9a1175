using Squeaky.Platform.Painting;
using Squeaky.Platform.Scene;

/// <summary>
/// Lets the spray wash the model only while an attempt runs. The spray keeps playing on the home screen for
/// show; if it cleaned there too, a player could wait on the home screen and start an attempt already won.
/// </summary>
public sealed class SprayPaintGate : Component
{
    [SceneField] private HitParticlesPainter? painter;

    protected override void Awake()
    {
        if (painter is not null) painter.Enabled = false;
    }

    protected override void OnEnable() => GameEvents.OnGameStateChanged += OnGameStateChanged;

    protected override void OnDisable() => GameEvents.OnGameStateChanged -= OnGameStateChanged;

    private void OnGameStateChanged(GameState state)
    {
        if (painter is not null) painter.Enabled = state == GameState.InGame;
    }
}
