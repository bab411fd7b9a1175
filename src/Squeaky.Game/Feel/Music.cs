using Squeaky.Game.Settings;
using Squeaky.Platform.Audio;
using Squeaky.Platform.Scene;

namespace Squeaky.Game.Feel;

/// <summary>
/// The music: the calm loop on the menus, the lively one while an attempt runs, crossfading as the game state
/// changes, both at the player's music volume and ducked while the win chime rings. Both loops run from the start
/// and only their volumes move, so the mix depends on the game clock alone.
/// </summary>
public sealed class Music : Component
{
    /// <summary>The loudness of the music at full music volume, beneath the effects.</summary>
    [SceneField] private float volume = 0.3f;
    [SceneField] private float fadeSeconds = 0.8f;
    /// <summary>The share of its loudness the music keeps under the win chime.</summary>
    [SceneField] private float duckTo = 0.2f;

    private AudioLoop? _calm;
    private AudioLoop? _lively;
    private float _calmLevel;
    private float _livelyLevel;
    private float _duck = 1f;
    private double _duckUntil = double.NegativeInfinity;

    /// <summary>The calm and the lively loops' volumes now.</summary>
    public (float Calm, float Lively) Volumes => (_calm?.Volume ?? 0f, _lively?.Volume ?? 0f);

    /// <summary>Runs when enabled: starts both loops silent and listens for the win chime.</summary>
    protected override void OnEnable()
    {
        var sounds = World.Service<SoundBank>();
        var audio = World.Service<AudioSystem>();
        _calm = audio.StartLoop(sounds.CalmMusic, 0f);
        _lively = audio.StartLoop(sounds.LivelyMusic, 0f);
        audio.OneShotPlayed += OnOneShot;
    }

    /// <summary>Runs when disabled.</summary>
    protected override void OnDisable()
    {
        World.Service<AudioSystem>().OneShotPlayed -= OnOneShot;
        _calm?.Stop();
        _lively?.Stop();
        _calm = _lively = null;
        _calmLevel = _livelyLevel = 0f;
    }

    /// <summary>
    /// Runs at the start of every frame, before any frame hook: the state and the chime are those the last frame
    /// left, whichever order its hooks ran in.
    /// </summary>
    protected override void EarlyUpdate()
    {
        if (_calm is null || _lively is null) return;
        var dt = World.Time.DeltaTime;
        var step = fadeSeconds > 0f ? dt / fadeSeconds : 1f;
        var washing = GameManager.CurrentState == GameState.InGame;
        _calmLevel = Toward(_calmLevel, washing ? 0f : 1f, step);
        _livelyLevel = Toward(_livelyLevel, washing ? 1f : 0f, step);
        var ducked = World.Time.Time < _duckUntil;
        // Down fast under the chime, back up gently.
        _duck = Toward(_duck, ducked ? duckTo : 1f, ducked ? step * 4f : step * 0.7f);
        var scale = volume * World.Service<GameSettings>().MusicVolume * _duck;
        _calm.Volume = _calmLevel * scale;
        _lively.Volume = _livelyLevel * scale;
    }

    private static float Toward(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);

    private void OnOneShot(AudioClip clip)
    {
        var chime = World.Service<SoundBank>().WinChime;
        if (clip == chime) _duckUntil = World.Time.Time + chime.DurationSeconds;
    }
}
