namespace Squeaky.Platform.UI;

/// <summary>Listeners of a control's value, called in the order they were added.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    internal void Invoke(T value)
    {
        if (_listeners.Count == 0) return;
        // A copy, so a listener may add or remove listeners.
        foreach (var listener in _listeners.ToArray()) listener(value);
    }
}
