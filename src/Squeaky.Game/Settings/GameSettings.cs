using Squeaky.Platform.Prefs;
using Squeaky.Platform.Scene;

namespace Squeaky.Game.Settings;

/// <summary>
/// The player's comfort settings, kept as integers in the preference store under keys that begin with
/// "Settings_". Reach them through the world: <c>World.Service&lt;GameSettings&gt;()</c> (one per world, read from
/// the store the first time anyone asks). A stored value outside its range falls back to the default with one
/// warning. A won level resets only the progress keys, so settings outlive wins and restarts.
/// Setting a value writes it to the store without flushing; the settings page flushes when it closes and a clean
/// quit flushes too.
/// </summary>
public sealed class GameSettings : IWorldService
{
    public const string DragSensitivityKey = "Settings_DragSensitivity";
    public const string VolumeKey = "Settings_Volume";
    public const string MusicVolumeKey = "Settings_MusicVolume";
    public const string ReducedMotionKey = "Settings_ReducedMotion";
    public const string HighContrastGrimeKey = "Settings_HighContrastGrime";
    public const string LastDirtHelpKey = "Settings_LastDirtHelp";
    public const string FullScreenKey = "Settings_FullScreen";
    public const string FrameRateKey = "Settings_FrameRate";

    public const int MinDragSensitivityPercent = 50;
    public const int MaxDragSensitivityPercent = 200;
    public const int DefaultDragSensitivityPercent = 100;
    public const int DefaultVolumePercent = 100;
    public const int DefaultMusicVolumePercent = 70;
    public const int DefaultFrameRate = 30;
    public const int HighFrameRate = 60;

    private readonly PreferenceStore _prefs;
    private int _dragSensitivityPercent;
    private int _volumePercent;
    private int _musicVolumePercent;
    private bool _reducedMotion;
    private bool _highContrastGrime;
    private bool _lastDirtHelp;
    private bool _fullScreen;
    private int _frameRate;

    public GameSettings(World world)
    {
        _prefs = world.Prefs;
        var log = world.Log;
        _dragSensitivityPercent = Read(log, DragSensitivityKey, MinDragSensitivityPercent, MaxDragSensitivityPercent,
            DefaultDragSensitivityPercent);
        _volumePercent = Read(log, VolumeKey, 0, 100, DefaultVolumePercent);
        _musicVolumePercent = Read(log, MusicVolumeKey, 0, 100, DefaultMusicVolumePercent);
        _reducedMotion = Read(log, ReducedMotionKey, 0, 1, 0) == 1;
        _highContrastGrime = Read(log, HighContrastGrimeKey, 0, 1, 0) == 1;
        _lastDirtHelp = Read(log, LastDirtHelpKey, 0, 1, 1) == 1;
        _fullScreen = Read(log, FullScreenKey, 0, 1, 0) == 1;
        _frameRate = ReadFrameRate(log);
    }

    /// <summary>Raised after any setting changed value.</summary>
    public event Action? Changed;

    /// <summary>How strongly a drag turns the model: 0.5 to 2, 1 by default.</summary>
    public float DragSensitivity => _dragSensitivityPercent / 100f;

    public int DragSensitivityPercent => _dragSensitivityPercent;

    /// <summary>Master sound volume 0 to 1; 0 mutes.</summary>
    public float Volume => _volumePercent / 100f;

    public int VolumePercent => _volumePercent;

    /// <summary>The music's share of the sound, 0 to 1, under the master volume; 0 silences the music alone.</summary>
    public float MusicVolume => _musicVolumePercent / 100f;

    public int MusicVolumePercent => _musicVolumePercent;

    /// <summary>Fewer particles, no screen-filling confetti, no pulsing.</summary>
    public bool ReducedMotion => _reducedMotion;

    /// <summary>Grime drawn in a colour-blind-safe colour with a pattern.</summary>
    public bool HighContrastGrime => _highContrastGrime;

    /// <summary>The glow and the turn arrow that help find the last specks of dirt.</summary>
    public bool LastDirtHelp => _lastDirtHelp;

    /// <summary>The window fills the screen.</summary>
    public bool FullScreen => _fullScreen;

    /// <summary>Frames per second the game aims for: 30 or 60.</summary>
    public int FrameRate => _frameRate;

    /// <summary>Clamped to 50..200.</summary>
    public void SetDragSensitivityPercent(int percent) =>
        Store(ref _dragSensitivityPercent, DragSensitivityKey,
            Math.Clamp(percent, MinDragSensitivityPercent, MaxDragSensitivityPercent));

    /// <summary>Clamped to 0..100.</summary>
    public void SetVolumePercent(int percent) => Store(ref _volumePercent, VolumeKey, Math.Clamp(percent, 0, 100));

    /// <summary>Clamped to 0..100.</summary>
    public void SetMusicVolumePercent(int percent) =>
        Store(ref _musicVolumePercent, MusicVolumeKey, Math.Clamp(percent, 0, 100));

    public void SetReducedMotion(bool on) => Store(ref _reducedMotion, ReducedMotionKey, on);

    public void SetHighContrastGrime(bool on) => Store(ref _highContrastGrime, HighContrastGrimeKey, on);

    public void SetLastDirtHelp(bool on) => Store(ref _lastDirtHelp, LastDirtHelpKey, on);

    public void SetFullScreen(bool on) => Store(ref _fullScreen, FullScreenKey, on);

    /// <summary>60 when asked for 60 or more, else 30.</summary>
    public void SetFrameRate(int framesPerSecond) =>
        Store(ref _frameRate, FrameRateKey, framesPerSecond >= HighFrameRate ? HighFrameRate : DefaultFrameRate);

    private int ReadFrameRate(Platform.Logging.Log log)
    {
        var stored = Read(log, FrameRateKey, DefaultFrameRate, HighFrameRate, DefaultFrameRate);
        if (stored is DefaultFrameRate or HighFrameRate) return stored;
        log.Warning($"settings: {FrameRateKey} holds {stored}, neither {DefaultFrameRate} nor {HighFrameRate}; using {DefaultFrameRate}");
        return DefaultFrameRate;
    }

    private int Read(Platform.Logging.Log log, string key, int min, int max, int fallback)
    {
        if (!_prefs.HasKey(key)) return fallback;
        var stored = _prefs.GetInt(key, fallback);
        if (stored >= min && stored <= max) return stored;
        log.Warning($"settings: {key} holds {stored}, outside {min}..{max}; using {fallback}");
        return fallback;
    }

    private void Store(ref int field, string key, int value)
    {
        if (field == value) return;
        field = value;
        _prefs.SetInt(key, value);
        Changed?.Invoke();
    }

    private void Store(ref bool field, string key, bool value)
    {
        if (field == value) return;
        field = value;
        _prefs.SetInt(key, value ? 1 : 0);
        Changed?.Invoke();
    }
}
