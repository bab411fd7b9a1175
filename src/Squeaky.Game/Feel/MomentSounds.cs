using Squeaky.Platform.Audio;
using Squeaky.Platform.Scene;

namespace Squeaky.Game.Feel;

/// <summary>
/// The moments of an attempt heard: a ding as each part comes clean, a bright chime on a win, a draining glug
/// when the tank runs dry.
/// </summary>
public sealed class MomentSounds : Component
{
    [SceneField] private float dingVolume = 0.6f;
    [SceneField] private float chimeVolume = 0.8f;
    [SceneField] private float glugVolume = 0.8f;

    protected override void OnEnable()
    {
        PartCleanTracker.PartCleaned += Ding;
        GameEvents.OnPlayerReachedEndOfLevel += Chime;
        GameEvents.OnPlayerGameOver += Glug;
    }

    protected override void OnDisable()
    {
        PartCleanTracker.PartCleaned -= Ding;
        GameEvents.OnPlayerReachedEndOfLevel -= Chime;
        GameEvents.OnPlayerGameOver -= Glug;
    }

    private static readonly int[] ScaleSteps = [0, 2, 4, 5, 7, 9, 11, 12];

    // Each part a note of the major scale higher than the last, so a run of parts coming clean climbs.
    private void Ding(CleanPart part)
    {
        var step = ScaleSteps[Math.Clamp(part.CleanedCount - 1, 0, ScaleSteps.Length - 1)];
        Play(World.Service<SoundBank>().PartDing, dingVolume, MathF.Pow(2f, step / 12f));
    }

    private void Chime() => Play(World.Service<SoundBank>().WinChime, chimeVolume, 1f);

    private void Glug() => Play(World.Service<SoundBank>().TankGlug, glugVolume, 1f);

    private void Play(AudioClip clip, float volume, float pitch) => World.Service<AudioSystem>().PlayOneShot(clip, volume, pitch);
}
