using Squeaky.Platform.Audio;
using Squeaky.Platform.Scene;

namespace Squeaky.Game.Feel;

/// <summary>The ends of an attempt heard: a bright chime on a win, a draining glug when the tank runs dry.</summary>
public sealed class MomentSounds : Component
{
    [SceneField] private float chimeVolume = 0.8f;
    [SceneField] private float glugVolume = 0.8f;

    protected override void OnEnable()
    {
        GameEvents.OnPlayerReachedEndOfLevel += Chime;
        GameEvents.OnPlayerGameOver += Glug;
    }

    protected override void OnDisable()
    {
        GameEvents.OnPlayerReachedEndOfLevel -= Chime;
        GameEvents.OnPlayerGameOver -= Glug;
    }

    private void Chime() => World.Service<AudioSystem>().PlayOneShot(World.Service<SoundBank>().WinChime, chimeVolume);

    private void Glug() => World.Service<AudioSystem>().PlayOneShot(World.Service<SoundBank>().TankGlug, glugVolume);
}
