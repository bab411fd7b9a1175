using Squeaky.Platform.Scene;
using Squeaky.Platform.Tween;
using Squeaky.Platform.UI;

namespace Squeaky.Game.Pause;

/// <summary>
/// A card over the pages, on its own canvas and canvas group: hidden at creation, fading in when opened and out when
/// closed. It takes no clicks while it fades, and its backdrop keeps the pointer off what lies under it.
/// </summary>
public abstract class OverlayCard : Component
{
    [SceneField] private float transitionTime = 0.2f;

    private Canvas? _canvas;
    private CanvasGroup? _group;
    private Action? _opened;
    private Action? _closed;

    /// <summary>Open, or opening; false once closing has begun.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Runs on creation: finds the card's canvas and group and hides it.</summary>
    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        _group = GetComponent<CanvasGroup>();
        _opened = () => SetInteractive(true);
        _closed = () =>
        {
            if (_canvas is not null) _canvas.Enabled = false;
        };
        if (_canvas is null || _group is null) World.Log.Error($"{Name} needs a Canvas and a CanvasGroup.");
        SetInteractive(false);
        if (_group is not null) _group.Alpha = 0f;
        if (_canvas is not null) _canvas.Enabled = false;
    }

    protected void Show()
    {
        if (IsOpen || _canvas is null || _group is null) return;
        IsOpen = true;
        _canvas.Enabled = true;
        SetInteractive(false);
        World.Service<Tweener>().Fade(_group, 1f, transitionTime, _opened);
    }

    protected void Hide()
    {
        if (!IsOpen || _group is null) return;
        IsOpen = false;
        SetInteractive(false);
        World.Service<Tweener>().Fade(_group, 0f, transitionTime, _closed);
    }

    private void SetInteractive(bool on)
    {
        if (_group is null) return;
        _group.Interactable = on;
        _group.BlocksPointer = on;
    }
}
