using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

namespace UI;

/// <summary>
/// A screen page on a canvas of its own. It must be initialised once before it can be shown or hidden; how it
/// opens and closes is up to the subclass.
/// </summary>
public abstract class MenuPage : Component
{
    /// <summary>Seconds an opening or closing transition takes.</summary>
    [SceneField] protected float transitionTime = 0.25f;

    private Canvas? _canvas;

    protected bool Initialized;

    /// <summary>Finds the page's canvas; false, with a log line, when the page is already set up or has no canvas.</summary>
    public virtual bool Initialize()
    {
        if (Initialized)
        {
            World.Log.Warning($"{Name} is already initialized, cancelling initialize.");
            return false;
        }
        if (TryGetComponent<Canvas>(out var canvas))
        {
            _canvas = canvas;
            Initialized = true;
            return true;
        }
        World.Log.Error($"Couldn't get Canvas component on {Name}");
        return false;
    }

    public void Show(bool immediate = false)
    {
        if (Initialized) OnOpen(immediate);
        else World.Log.Error($"Cannot open MenuPage {Name}, it is not initialized.");
    }

    public void Hide(bool immediate = false)
    {
        if (Initialized) OnClose(immediate);
        else World.Log.Error($"Cannot close MenuPage {Name}, it is not initialized.");
    }

    protected abstract void OnOpen(bool immediate);

    protected abstract void OnClose(bool immediate);

    protected void EnableCanvas()
    {
        if (_canvas.IsAlive()) _canvas.Enabled = true;
    }

    protected void DisableCanvas()
    {
        if (_canvas.IsAlive()) _canvas.Enabled = false;
    }
}
