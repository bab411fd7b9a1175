using Squeaky.Platform.Audio;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

namespace Squeaky.Game.Feel;

/// <summary>A click for every button of the scene that fires, hidden pages' buttons included.</summary>
public sealed class ButtonClicks : Component
{
    [SceneField] private float volume = 0.6f;

    private readonly List<Button> _buttons = [];

    protected override void Start()
    {
        foreach (var root in World.Roots)
        foreach (var button in root.GetComponentsInChildren<Button>(includeInactive: true))
        {
            button.AddListener(Click);
            _buttons.Add(button);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var button in _buttons) button.RemoveListener(Click);
        _buttons.Clear();
    }

    private void Click() => World.Service<AudioSystem>().PlayOneShot(World.Service<SoundBank>().ButtonClick, volume);
}
