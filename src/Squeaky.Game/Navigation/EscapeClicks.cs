using Squeaky.Platform.Input;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

namespace Squeaky.Game.Navigation;

/// <summary>
/// Escape (or the pad's B) clicks the button on this object, for a scene whose way back is one button (the studio's
/// "Game"). The click takes the usual route, so a hidden or covered button does nothing.
/// </summary>
public sealed class EscapeClicks : Component
{
    private Button? _button;

    /// <summary>Runs on creation: finds the button on this object.</summary>
    protected override void Awake()
    {
        _button = GetComponent<Button>();
        if (_button is null) World.Log.Error($"Cannot get Button Component on {Name}.");
    }

    /// <summary>Runs every frame: reads this frame's Escape and B.</summary>
    protected override void Update()
    {
        if (World.Input.KeyPressed(KeySet.Escape) || World.Input.GamepadPressed(GamepadButtons.B)) _button?.Click();
    }
}
