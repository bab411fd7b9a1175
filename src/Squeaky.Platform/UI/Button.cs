using Squeaky.Platform.Scene;

namespace Squeaky.Platform.UI;

/// <summary>A control that calls its listeners when clicked, unless it is not interactable.</summary>
public sealed class Button : Component
{
    private readonly List<Action> _listeners = [];

    public bool interactable = true;

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    /// <summary>Clicks the button as the pointer would; a button that is not interactable ignores it.</summary>
    public void Click()
    {
        if (!interactable || !IsActiveAndEnabled) return;
        foreach (var listener in _listeners.ToArray()) listener();
    }
}
