using System.Globalization;
using Squeaky.Platform.Audio;

namespace Squeaky.Desktop.Tests.Automation;

/// <summary>The run's sound written with --audio-out, read back and measured by our own WAV reader.</summary>
public sealed class AudioOutTests : IDisposable
{
    private const int Frames = 180;
    private readonly string _folder = Directory.CreateTempSubdirectory("squeaky-audio-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>A second at home, an attempt from 1 s to 4 s, then a win.</summary>
    private string RecordRun(string name)
    {
        var script = Path.Combine(_folder, "script.json");
        File.WriteAllText(script, """
            [{"frame":30,"invoke":"GameEvents.FirstInput"},
             {"frame":120,"invoke":"GameEvents.PlayerReachedEndOfLevel"}]
            """);
        var wav = Path.Combine(_folder, name);
        var run = GameProcess.Run(["--headless", "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--input", script,
            "--data-dir", Path.Combine(_folder, name + "-data"), "--audio-out", wav]);
        Assert.True(run.ExitCode == 0, run.StandardError);
        return wav;
    }

    [Fact]
    public void The_idle_home_screen_plays_calm_music_an_attempt_hisses_and_a_win_chimes()
    {
        var wav = WavSound.Read(RecordRun("run.wav"));

        var idle = wav.Measure(0, 0.95);
        var attempt = wav.Measure(1.5, 2.4);
        var chime = wav.Measure(4.35, 0.6);
        var afterChime = wav.Measure(5.4, 0.5);

        // Home plays the calm music and no hiss: a quiet sound in the hundreds of hertz, not noise in the kilohertz.
        Assert.InRange(idle.Rms, 0.005, 0.1);
        Assert.InRange(idle.Frequency, 100, 1200);
        Assert.InRange(attempt.Rms, 0.02, 0.5);
        // Noise crosses zero often: its rough frequency sits in the kilohertz.
        Assert.InRange(attempt.Frequency, 1500, 20000);
        // The hiss has gone with the attempt: what rings is the chime's notes, between one and two kilohertz, over
        // the ducked music, and it dies away as a bell does, where a hiss would go on.
        Assert.InRange(chime.Rms, 0.06, 0.5);
        Assert.InRange(chime.Frequency, 800, 2600);
        Assert.InRange(afterChime.Rms, 0, chime.Rms / 4);
    }

    [Fact]
    public void The_file_is_44100_hz_16_bit_as_long_as_the_game_ran_and_the_same_for_the_same_script()
    {
        var first = RecordRun("first.wav");
        var second = RecordRun("second.wav");

        var sound = WavSound.Read(first);
        Assert.Equal(44100, sound.SampleRate);
        Assert.Equal(16, sound.BitsPerSample);
        Assert.Equal(1, sound.Channels);
        // 180 frames of 1/30 s.
        Assert.Equal(264600, sound.Samples.Length);
        Assert.Equal(File.ReadAllBytes(first), File.ReadAllBytes(second));
    }

    /// <summary>The reader itself, on tones of known level and pitch and on noise, so the judgements above mean what they say.</summary>
    [Theory]
    [InlineData(0.5, 440.0)]
    [InlineData(0.1, 1200.0)]
    [InlineData(0.8, 5000.0)]
    public void The_reader_measures_a_tone_at_its_level_and_pitch(double amplitude, double frequency)
    {
        var path = Path.Combine(_folder, "tone.wav");
        var tone = new float[AudioClip.SampleRate];
        for (var i = 0; i < tone.Length; i++) tone[i] = (float)(amplitude * Math.Sin(2 * Math.PI * frequency * i / AudioClip.SampleRate));
        using (var output = new WavFileOutput(File.Create(path))) output.Write(tone);

        var (rms, measured) = WavSound.Read(path).Measure(0.25, 0.5);

        Assert.Equal(amplitude / Math.Sqrt(2), rms, 0.002);
        Assert.InRange(measured, frequency * 0.98, frequency * 1.02);
    }

    [Fact]
    public void The_reader_hears_noise_in_the_kilohertz_and_silence_as_nothing()
    {
        var path = Path.Combine(_folder, "noise.wav");
        var random = new Random(7);
        var sound = new float[AudioClip.SampleRate * 2];
        for (var i = 0; i < AudioClip.SampleRate; i++) sound[i] = (float)(random.NextDouble() - 0.5) * 0.4f;
        using (var output = new WavFileOutput(File.Create(path))) output.Write(sound);

        var wav = WavSound.Read(path);
        var noise = wav.Measure(0.1, 0.8);
        var silence = wav.Measure(1.1, 0.8);

        Assert.InRange(noise.Frequency, 5000, 20000);
        Assert.Equal(0, silence.Rms);
        Assert.Equal(0, silence.Frequency);
    }

    [Theory]
    [InlineData("missing/run.wav", "3", "0.1", @"^squeaky: --audio-out '.*run\.wav': .+$")]
    [InlineData("long.wav", "2", "30000", @"^squeaky: --audio-out holds at most 48696 s of sound; this run is 60000 s of game time$")]
    public void An_audio_file_that_cannot_be_made_is_one_clear_error(string file, string frames, string dt, string message)
    {
        var run = GameProcess.Run(["--headless", "--frames", frames, "--dt", dt, "--data-dir", Path.Combine(_folder, "data"),
            "--audio-out", Path.Combine(_folder, file)]);

        Assert.Equal(2, run.ExitCode);
        Assert.Matches(message, run.StandardError.Trim());
        Assert.Single(run.StandardError.Trim().Split('\n'));
        Assert.False(File.Exists(Path.Combine(_folder, file)));
    }
}
