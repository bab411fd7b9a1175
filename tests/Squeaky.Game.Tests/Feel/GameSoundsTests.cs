/*
 * Plays the main scene in a test world and checks what is heard. A Session sets the prefs,
 * attaches its recorder and one-shot list to the audio system, and only then loads the scene, so
 * that settings apply and sounds are caught from the start. Tests run frames, start an attempt or
 * raise game events, and then check volumes, the names of the one-shots, or the loudness of the
 * recorded samples. The recording only grows, so a test that wants one stretch of it notes the
 * sample count first and measures from there.
 */
using System.Numerics;
using Squeaky.Game.Feel;
using Squeaky.Game.Settings;
using Squeaky.Game.Tests.Cleaning;
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Audio;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

namespace Squeaky.Game.Tests.Feel;

/// <summary>The game's sounds on the shipped scene, heard through a recorder on the world's mix.</summary>
public sealed class GameSoundsTests
{
    private sealed class Session : IDisposable
    {
        /// <summary>The music is off unless asked for, so each sound is heard on its own.</summary>
        public Session(Action<TestWorld>? beforeLoad = null, bool music = false)
        {
            Test = new TestWorld();
            // Written before beforeLoad runs, so a test's own prefs have the last word.
            if (!music) Test.Prefs.SetInt(GameSettings.MusicVolumeKey, 0);
            beforeLoad?.Invoke(Test);
            var audio = Test.World.Service<AudioSystem>();
            audio.AddOutput(Mix);
            // Names are kept in the order played, repeats included, so a test can check both order
            // and count.
            audio.OneShotPlayed += clip => OneShots.Add(clip.Name);
            Test.World.Scenes.Add(GameScenes.Main());
            Test.World.LoadSceneNow(0);
            Test.RunFrames(2);
        }

        public TestWorld Test { get; }
        public Recorder Mix { get; } = new();
        public List<string> OneShots { get; } = [];

        /// <summary>
        /// Looked up afresh at each read, and fails unless the scene holds exactly one.
        /// </summary>
        public SprayHiss Hiss => Assert.Single(Test.World.FindAll<SprayHiss>());

        public Music Music => Assert.Single(Test.World.FindAll<Music>());

        public void Start() => Assert.Single(Test.World.FindAll<PlayerController>()).StartGame();

        public void Dispose() => Test.Dispose();
    }

    private sealed class Recorder : IAudioOutput
    {
        public List<float> Samples { get; } = [];

        /// <summary>
        /// The span is valid only during the call, so its samples are copied out.
        /// </summary>
        public void Write(ReadOnlySpan<float> samples) => Samples.AddRange(samples.ToArray());

        /// <summary>
        /// Root mean square from sample index from to the end: 0.3 and -0.3 give 0.3, where a plain
        /// mean would give 0. With nothing recorded past the index it returns 0, since Average
        /// throws on an empty sequence.
        /// </summary>
        public float Rms(int from) =>
            Samples.Count <= from ? 0f : MathF.Sqrt(Samples.Skip(from).Select(s => s * s).Average());
    }

    [Fact]
    public void The_home_screen_plays_the_calm_music_and_no_hiss_though_the_spray_plays_there()
    {
        using var game = new Session(music: true);
        game.Test.RunFrames(60);

        // The spray must be running, or the silent hiss below would prove nothing.
        Assert.True(game.Test.World.FindByPath("Spray")!.GetComponent<Platform.Particles.ParticleEmitter>()!.IsEmitting);
        Assert.Equal(0f, game.Hiss.Level);
        Assert.Empty(game.OneShots);
        Assert.True(game.Music.Volumes.Calm > 0f && game.Music.Volumes.Lively == 0f, $"{game.Music.Volumes}");
        // The index works out to SampleRate, so the first SampleRate samples are left out and only
        // the later music is measured.
        Assert.InRange(game.Mix.Rms(30 * AudioClip.SampleRate / 30), 0.01f, 0.2f);
    }

    [Fact]
    public void With_the_music_volume_at_zero_the_idle_home_screen_is_silent()
    {
        using var game = new Session();
        game.Test.RunFrames(60);

        // Exact zeros, and from the very first sample, since the recorder was attached before the
        // scene loaded.
        Assert.All(game.Mix.Samples, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void An_attempt_crossfades_to_the_lively_loop_and_the_win_chime_ducks_it()
    {
        using var game = new Session(music: true);
        game.Test.RunFrames(45);
        var home = game.Music.Volumes.Calm;
        game.Start();
        game.Test.RunFrames(45);

        // The exact comparison means the crossfade is over: calm is fully off and lively has taken
        // on the very volume calm had.
        Assert.Equal((0f, home), game.Music.Volumes);
        // Full music volume is 0.3, and the setting, untouched here, scales it by 0.7 to 0.21.
        Assert.Equal(0.3f * 0.7f, home, 4);

        GameEvents.PlayerReachedEndOfLevel();
        game.Test.RunFrames(15);
        var (calm, lively) = game.Music.Volumes;
        // The two loops are added up because either may carry the music. With home at 0.21, less
        // than 0.063 may remain.
        Assert.True(calm + lively < home * 0.3f, $"{calm} + {lively} under the chime");

        game.Test.RunFrames(120);
        // After the chime the calm loop comes back at its home volume, not the lively one.
        Assert.Equal((home, 0f), game.Music.Volumes);
    }

    /// <summary>
    /// The calm volume is 0.3 times the percentage: 35 gives 0.105. The master stays at 1, so this
    /// setting acts on the music alone.
    /// </summary>
    [Theory]
    [InlineData(100, 0.3f)]
    [InlineData(35, 0.105f)]
    [InlineData(0, 0f)]
    public void The_music_follows_its_own_volume_setting(int percent, float calm)
    {
        using var game = new Session(t => t.Prefs.SetInt(GameSettings.MusicVolumeKey, percent), music: true);
        game.Test.RunFrames(45);

        Assert.Equal(calm, game.Music.Volumes.Calm, 4);
        Assert.Equal(1f, game.Test.World.Service<AudioSystem>().MasterVolume);
    }

    [Fact]
    public void The_music_loops_repeat_without_a_seam()
    {
        var bank = new SoundBank(null!);
        foreach (var clip in new[] { bank.CalmMusic, bank.LivelyMusic })
        {
            var samples = clip.Samples;
            // The jump from the last sample to the first is no bigger than the steps inside the loop.
            var largestStep = 0f;
            // Finds the largest step between neighbouring samples; the wrap from last to first is
            // left out because it is what gets compared with this.
            for (var i = 1; i < samples.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(samples[i] - samples[i - 1]));
            Assert.True(MathF.Abs(samples[0] - samples[^1]) <= largestStep, clip.Name);
            Assert.InRange(clip.DurationSeconds, 7.9f, 12.1f);
        }
    }

    [Fact]
    public void The_hiss_sounds_through_an_attempt_and_dies_away_after_it()
    {
        using var game = new Session();
        game.Start();
        // Marks where the attempt's sound begins, so the silence of the home screen does not lower
        // the RMS.
        var from = game.Mix.Samples.Count;
        game.Test.RunFrames(45);

        Assert.InRange(game.Mix.Rms(from), 0.02f, 0.5f);
        Assert.True(game.Hiss.Level > 0.2f, $"hiss level {game.Hiss.Level}");

        GameEvents.PlayerGameOver();
        game.Test.RunFrames(30);
        // Marked only after 30 frames of fading, so the dying hiss is not counted in the
        // measurement after the loss.
        var after = game.Mix.Samples.Count;
        game.Test.RunFrames(30);
        Assert.Equal(0f, game.Hiss.Level);
        // Clinks are filtered out because washing pays during the attempt, and this test does not
        // fix how often.
        Assert.Equal(["tank-glug"], game.OneShots.Where(n => n != "coin-clink"));
        Assert.True(game.Mix.Rms(after) < 0.02f, $"RMS {game.Mix.Rms(after)} a second after the loss");
    }

    [Fact]
    public void The_hiss_is_louder_and_brighter_at_full_spray_power()
    {
        (float Level, float Brightness) HissAt(int powerLevel)
        {
            // The level is stored before the scene loads, and each call plays its own session, so
            // the two readings differ only in spray power.
            using var game = new Session(t => t.Prefs.SetInt("Upgrade_SprayPower_Value", powerLevel));
            game.Start();
            game.Test.RunFrames(45);
            return (game.Hiss.Level, game.Hiss.Brightness);
        }

        var plain = HissAt(0);
        var powered = HissAt(5);

        Assert.True(powered.Level > plain.Level + 0.1f, $"{powered.Level} vs {plain.Level}");
        Assert.True(powered.Brightness > plain.Brightness + 0.2f, $"{powered.Brightness} vs {plain.Brightness}");
    }

    [Fact]
    public void A_win_rings_the_chime_once()
    {
        using var game = new Session();
        game.Start();
        game.Test.RunFrames(10);
        GameEvents.PlayerReachedEndOfLevel();
        var from = game.Mix.Samples.Count;
        game.Test.RunFrames(15);

        // The full list is compared, so a second chime or any other sound apart from clinks fails.
        Assert.Equal(["win-chime"], game.OneShots.Where(n => n != "coin-clink"));
        Assert.True(game.Mix.Rms(from) > 0.05f, $"RMS {game.Mix.Rms(from)} after the win");
    }

    [Fact]
    public void Every_part_that_comes_clean_dings_once()
    {
        using var game = new Session();
        game.Start();
        game.Test.RunFrames(2);
        var tracker = Assert.Single(game.Test.World.FindAll<PartCleanTracker>());
        var model = LevelManager.Instance!.PlayerController!.Paintable!;

        // One stroke big enough to wash the whole model, as the spray's own strokes are queued.
        StrokeStep.AddTo(game.Test.World).Queue(() => SphereStroke.Paint(model.Mask, System.Numerics.Vector3.Zero, 100f, 1f, 1f));
        game.Test.RunFrames(3);

        // With a single part, one ding for the whole model would look the same as one ding per
        // part.
        Assert.True(tracker.PartCount > 1, $"{tracker.PartCount} parts");
        Assert.Equal(tracker.PartCount, game.OneShots.Count(n => n == "part-ding"));
    }

    [Fact]
    public void Payments_clink_at_most_once_per_interval_and_only_during_an_attempt()
    {
        using var game = new Session();
        var wallet = Assert.Single(game.Test.World.FindAll<Inventory>());
        // Paid before the attempt starts, so it must stay silent.
        wallet.AddMoney(5);
        game.Test.RunFrames(3);
        Assert.Empty(game.OneShots);

        game.Start();
        game.Test.RunFrames(1);
        // Drops whatever the start of the attempt played, so the count covers only the loop.
        game.OneShots.Clear();
        // At 30 frames a second 0.28 s is 8.4 frames, so the next clink waits for the ninth.
        // Clinks at frames 0, 9, 18 and 27 make four, and a first clink one or two frames later
        // still leaves four.
        for (var frame = 0; frame < 30; frame++)
        {
            wallet.AddMoney(1);
            game.Test.RunFrames(1);
        }

        // One a frame for a second at 30 frames a second, held to one per 0.28 s: every ninth frame.
        Assert.Equal(4, game.OneShots.Count(n => n == "coin-clink"));
    }

    [Fact]
    public void A_run_of_clinks_never_plays_the_same_coin_twice_running()
    {
        using var game = new Session();
        var clips = new List<AudioClip>();
        // OneShots keeps only names, and the different coin clips share one, so the clips
        // themselves are collected to be told apart by reference.
        game.Test.World.Service<AudioSystem>().OneShotPlayed += clip => { if (clip.Name == "coin-clink") clips.Add(clip); };
        var wallet = Assert.Single(game.Test.World.FindAll<Inventory>());
        game.Start();
        // At one clink every nine frames, 200 frames give about 22, comfortably over the 15 asked
        // for below.
        for (var frame = 0; frame < 200; frame++)
        {
            wallet.AddMoney(1);
            game.Test.RunFrames(1);
        }

        Assert.True(clips.Count > 15);
        for (var i = 1; i < clips.Count; i++) Assert.NotSame(clips[i - 1], clips[i]);
        Assert.Equal(3, clips.Distinct().Count());
    }

    [Fact]
    public void The_gauge_ticks_once_as_it_turns_to_its_alert_colour_and_the_dry_tank_glugs()
    {
        using var game = new Session();
        game.Start();
        var gauge = game.Test.World.FindByPath("Menus/InGame/WaterBar/WaterGauge")!.GetComponent<Slider>()!;
        // Stays at -1 until the tick is heard, which the range check at the end would reject.
        var tickedAt = -1f;
        game.Test.Host.RunUntil(() =>
        {
            // Runs each time the condition is checked and keeps only the gauge's value at the
            // first check after the tick.
            if (tickedAt < 0f && game.OneShots.Contains("gauge-tick")) tickedAt = gauge.NormalizedValue;
            return GameManager.CurrentState == GameState.EndLose;
        }, 2000);
        game.Test.RunFrames(2);

        Assert.Equal(["gauge-tick", "tank-glug"], game.OneShots.Where(n => n != "coin-clink"));
        Assert.InRange(tickedAt, 0.3f, 0.36f);
    }

    [Fact]
    public void Every_button_that_fires_clicks_and_one_that_cannot_fire_stays_quiet()
    {
        using var game = new Session();
        var canvas = game.Test.Object("Canvas");
        canvas.AddComponent<Canvas>().sortOrder = 100;
        // Puts a button on the test's own canvas, so the result does not depend on the scene's
        // screens. The two x positions are 240 apart and the buttons 100 wide, so they do not
        // overlap.
        Button AddButton(string name, float x)
        {
            var obj = game.Test.World.CreateObject(name, canvas.Transform);
            var rect = obj.AddComponent<UIRect>();
            rect.anchorMin = rect.anchorMax = Vector2.Zero;
            rect.anchoredPosition = new Vector2(x, 480);
            rect.size = new Vector2(100, 60);
            obj.AddComponent<Image>();
            return obj.AddComponent<Button>();
        }
        var button = AddButton("Page", 150);
        var greyed = AddButton("Greyed", 390);
        greyed.Interactable = false;
        game.Test.RunFrames(1);

        Assert.True(button.Click());
        Assert.False(greyed.Click());
        // The second way of being unable to fire: still interactable, but inactive. Of the three
        // clicks only the first may sound.
        button.SceneObject.SetActive(false);
        Assert.False(button.Click());
        game.Test.RunFrames(1);

        Assert.Equal(["button-click"], game.OneShots);
    }

    [Theory]
    [InlineData(100, 1f)]
    [InlineData(40, 0.4f)]
    [InlineData(0, 0f)]
    public void The_master_volume_follows_the_volume_setting(int percent, float expected)
    {
        using var game = new Session();
        // Set after the scene has loaded, so the change has to reach an audio system that is
        // already running.
        game.Test.World.Service<GameSettings>().SetVolumePercent(percent);
        // The master glides to a new volume over one block; let it get there in the quiet of the home screen.
        game.Test.RunFrames(1);
        game.Start();
        game.Test.RunFrames(30);

        Assert.Equal(expected, game.Test.World.Service<AudioSystem>().MasterVolume);
        // The recording reaches back to before the volume changed; those samples are zero as well,
        // because the music is off and the home screen makes no sound.
        if (percent == 0) Assert.All(game.Mix.Samples, s => Assert.Equal(0f, s));
        else Assert.True(game.Mix.Rms(0) > 0.005f);
    }
}
