using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

/// <summary>
/// The first-time hint: its animation gets "play" on the first frame and "stop" at the first start of an
/// attempt, each once. Nothing is stored, so every load of the scene shows it again.
/// </summary>
public sealed class FTUE : Component
{
    private bool _isFirstLaunch = true;
    private bool _endFirstLaunch = true;
    private Animator? _animator;

    /// <summary>Runs when enabled: stops the hint at the first start.</summary>
    protected override void OnEnable() => GameEvents.OnFirstInput += DisableFTUE;

    /// <summary>Runs when disabled.</summary>
    protected override void OnDisable() => GameEvents.OnFirstInput -= DisableFTUE;

    /// <summary>Runs before the first frame: finds the animator, if there is one.</summary>
    protected override void Start() => _animator = GetComponent<Animator>();

    /// <summary>Runs every frame: sends "play" once.</summary>
    protected override void Update()
    {
        if (!_isFirstLaunch) return;
        _animator?.SetTrigger("play");
        _isFirstLaunch = false;
    }

    public void DisableFTUE()
    {
        if (!_endFirstLaunch) return;
        // A start announced before this hint's first frame finds the animator here.
        _animator ??= GetComponent<Animator>();
        _animator?.SetTrigger("stop");
        _endFirstLaunch = false;
    }
}
