using Squeaky.Platform.Tween;
using Squeaky.Platform.UI;
using UI;

namespace Brio.UI;

/// <summary>
/// A page that opens and closes by fading its canvas group. It takes no input while it fades: the group is
/// interactable and blocks the pointer only once fully open.
/// </summary>
public class MenuPageFade : MenuPage
{
    private CanvasGroup? _fadeset;
    private readonly Action _opened;
    private readonly Action _closed;

    public MenuPageFade()
    {
        _opened = OnOpened;
        _closed = DisableCanvas;
    }

    /// <summary>The page's set-up, then the canvas group lookup.</summary>
    public override bool Initialize()
    {
        if (!base.Initialize()) return false;
        if (TryGetComponent<CanvasGroup>(out var group))
        {
            _fadeset = group;
            return true;
        }
        World.Log.Error($"Couldn't get Fadeset component in {Name}.");
        Initialized = false;
        return false;
    }

    protected override void OnOpen(bool immediate)
    {
        if (_fadeset is null) return;
        EnableCanvas();
        if (immediate)
        {
            // A fade still running would finish later and undo this.
            Tweens.Kill(_fadeset);
            Helpers.SetFadesetValueImmediate(_fadeset, true);
            return;
        }
        _fadeset.Interactable = false;
        _fadeset.BlocksPointer = false;
        Tweens.Fade(_fadeset, 1f, transitionTime, _opened);
    }

    protected override void OnClose(bool immediate)
    {
        if (_fadeset is null) return;
        if (immediate)
        {
            Tweens.Kill(_fadeset);
            Helpers.SetFadesetValueImmediate(_fadeset, false);
            DisableCanvas();
            return;
        }
        _fadeset.Interactable = false;
        _fadeset.BlocksPointer = false;
        Tweens.Fade(_fadeset, 0f, transitionTime, _closed);
    }

    private Tweener Tweens => World.Service<Tweener>();

    private void OnOpened()
    {
        if (_fadeset is null) return;
        Helpers.SetFadesetValueImmediate(_fadeset, true);
    }
}
