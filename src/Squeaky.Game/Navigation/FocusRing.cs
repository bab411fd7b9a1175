using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

namespace Squeaky.Game.Navigation;

/// <summary>
/// The ring drawn round the button that the keys or the pad have focused. It rides on the button itself (a last
/// child stretched a little past its edges), so it sits on the button's layer, fades with its page and follows its
/// press; it catches no pointer. Without a focus it waits, hidden, where the scene put it.
/// </summary>
public sealed class FocusRing : Component
{
    private Transform? _home;

    /// <summary>The button the ring is on, or null.</summary>
    public Button? Target { get; private set; }

    /// <summary>Runs on creation: remembers its place and hides.</summary>
    protected override void Awake()
    {
        _home = Transform.Parent;
        SceneObject.SetActive(false);
    }

    public void Show(Button button)
    {
        if (ReferenceEquals(Target, button)) return;
        Target = button;
        Transform.SetParent(button.Transform);
        SceneObject.SetActive(true);
    }

    public void Clear()
    {
        if (Target is null) return;
        Target = null;
        SceneObject.SetActive(false);
        Transform.SetParent(_home);
    }
}
