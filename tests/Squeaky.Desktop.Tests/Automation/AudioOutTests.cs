using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Squeaky.Desktop.Tests.Automation;

/// <summary>The run's sound written with --audio-out, measured by sox as a listener would judge it.</summary>
public sealed partial class AudioOutTests : IDisposable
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

    private static string Sox(params string[] args)
    {
        var start = new ProcessStartInfo("sox") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, output);
        return output;
    }

    /// <summary>sox's RMS amplitude and rough frequency of a stretch of the file.</summary>
    private static (double Rms, double Frequency) Measure(string wav, double from, double seconds)
    {
        var stat = Sox(wav, "-n", "trim", from.ToString(CultureInfo.InvariantCulture), seconds.ToString(CultureInfo.InvariantCulture), "stat");
        return (Read(RmsLine(), stat), Read(FrequencyLine(), stat));
    }

    private static double Read(Regex line, string stat) =>
        double.Parse(line.Match(stat).Groups[1].Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"RMS\s+amplitude:\s+(\S+)")]
    private static partial Regex RmsLine();

    [GeneratedRegex(@"Rough\s+frequency:\s+(\S+)")]
    private static partial Regex FrequencyLine();

    [Fact]
    public void The_idle_home_screen_is_silent_an_attempt_hisses_and_a_win_chimes()
    {
        var wav = RecordRun("run.wav");

        var idle = Measure(wav, 0, 0.95);
        var attempt = Measure(wav, 1.5, 2.4);
        var chime = Measure(wav, 4.35, 0.6);
        var afterChime = Measure(wav, 5.4, 0.5);

        Assert.Equal(0, idle.Rms);
        Assert.InRange(attempt.Rms, 0.02, 0.5);
        // Noise crosses zero often: its rough frequency sits in the kilohertz.
        Assert.InRange(attempt.Frequency, 1500, 20000);
        // The hiss has gone with the attempt: what rings is the chime's notes, between one and two kilohertz, and
        // it dies away as a bell does, where a hiss would go on.
        Assert.InRange(chime.Rms, 0.06, 0.5);
        Assert.InRange(chime.Frequency, 800, 2600);
        Assert.InRange(afterChime.Rms, 0, chime.Rms / 4);
    }

    [Fact]
    public void The_file_is_44100_hz_16_bit_as_long_as_the_game_ran_and_the_same_for_the_same_script()
    {
        var first = RecordRun("first.wav");
        var second = RecordRun("second.wav");

        Assert.Equal("44100", Sox("--i", "-r", first).Trim());
        Assert.Equal("16", Sox("--i", "-b", first).Trim());
        Assert.Equal("1", Sox("--i", "-c", first).Trim());
        // 180 frames of 1/30 s.
        Assert.Equal("264600", Sox("--i", "-s", first).Trim());
        Assert.Equal(File.ReadAllBytes(first), File.ReadAllBytes(second));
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
