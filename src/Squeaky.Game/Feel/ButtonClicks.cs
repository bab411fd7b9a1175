using Squeaky.Platform.Audio;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

namespace Squeaky.Game.Feel;

/// <summary>A click for every button that fires, whichever page it is on.</summary>
public sealed class ButtonClicks : Component
{
    [SceneField] private float volume = 0.6f;

    protected override void OnEnable() => World.Service<PointerRouter>().Clicked += Click;

    protected override void OnDisable() => World.Service<PointerRouter>().Clicked -= Click;

    private void Click(Button button) => World.Service<AudioSystem>().PlayOneShot(World.Service<SoundBank>().ButtonClick, volume);
}
