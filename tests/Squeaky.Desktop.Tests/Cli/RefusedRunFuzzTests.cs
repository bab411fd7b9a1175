using Squeaky.Desktop.Cli;
using Squeaky.Platform.Files;

namespace Squeaky.Desktop.Tests.Cli;

/// <summary>
/// Seeded random command lines built from good and bad pieces: whenever the program refuses one (exit code 2), the
/// data folder and every file a flag named are exactly as before, and nothing new appeared. A line it accepts runs
/// the game in-process, so this shares the whole-game tests' one-world-at-a-time collection.
/// </summary>
[Collection(nameof(WholeGame.WholeGameTests))]
public sealed class RefusedRunFuzzTests : IDisposable
{
    private const string Progress = """{"LevelIndex":3,"Money":120}""";
    private const int Lines = 160;

    private readonly string _folder = Directory.CreateTempSubdirectory("squeaky-fuzz-").FullName;
    private readonly string _readOnly;

    public RefusedRunFuzzTests()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "data"));
        Directory.CreateDirectory(Path.Combine(_folder, "a-folder"));
        File.WriteAllText(Path.Combine(_folder, "a-file"), "not a folder");
        File.WriteAllText(Path.Combine(_folder, "kept.jsonl"), "an earlier run's trace");
        File.WriteAllText(Path.Combine(_folder, "kept.wav"), "an earlier run's sound");
        File.WriteAllText(Path.Combine(_folder, "script.json"), """[{"frame":0,"pointer":"down","x":0.5,"y":0.5}]""");
        File.WriteAllText(Path.Combine(_folder, "bad-script.json"), """[{"frame":"soon"}]""");
        File.WriteAllText(Path.Combine(_folder, "broken.scene.json"), """{ "objects": [ { "name": "A", "components": [ { "component": "Nope" } ] } ] }""");
        CommandLineTests.MakePipe(Path.Combine(_folder, "pipe"));
        _readOnly = OperatingSystem.IsWindows() ? throw new PlatformNotSupportedException() : CommandLineTests.ReadOnlyFolder(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_refused_command_line_leaves_the_data_folder_and_every_named_file_as_they_were()
    {
        var random = new Random(20270102);
        var refused = 0;
        for (var line = 0; line < Lines; line++)
        {
            // Each line starts from stored progress, so a reset that slipped through would show.
            File.WriteAllText(Path.Combine(_folder, "data", "prefs.json"), Progress);
            var args = CommandLine(random);
            var before = Snapshot();
            var error = new StringWriter();

            var exit = Squeaky.Desktop.Cli.CommandLine.Run(args, error);

            var shown = string.Join(' ', args.Select(a => $"'{a}'"));
            Assert.True(exit is 0 or 2, $"exit {exit} for {shown}: {error}");
            if (exit != 2) continue;
            refused++;
            Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.True(before.SequenceEqual(Snapshot()), $"{shown} was refused ({error.ToString().Trim()}) but changed files");
        }
        // The pieces are mostly bad ones; both outcomes must be well represented for the check to mean anything.
        Assert.InRange(refused, Lines / 2, Lines - 5);
    }

    private string[] CommandLine(Random random)
    {
        string In(string name) => Path.Combine(_folder, name);
        string Pick(params string[] choices) => choices[random.Next(choices.Length)];
        var output = new[] { In("out.x"), In("kept.jsonl"), In("kept.wav"), $"{_readOnly}/out.x", In("pipe"), In("missing/out.x"), In("a-folder"), In("a-file/out.x"), "" };

        var args = new List<string> { "--headless" };
        if (random.Next(8) > 0) args.AddRange(["--frames", Pick("2", "2", "2", "0", "x")]);
        // Always a data folder of the test's own: a run that is not refused must not touch the player's.
        args.AddRange(["--data-dir", Pick(In("data"), In("data"), In("fresh"), In("fresh/deeper"), In("a-file"), In("a-file/deeper"), "")]);
        if (random.Next(2) == 0) args.Add("--reset-progress");
        if (random.Next(2) == 0) args.AddRange(["--trace", Pick(output)]);
        if (random.Next(3) == 0) args.AddRange(["--report", Pick(output)]);
        if (random.Next(3) == 0) args.AddRange(["--audio-out", Pick(output)]);
        if (random.Next(4) == 0) args.AddRange(["--input", Pick(In("script.json"), In("bad-script.json"), In("pipe"), In("missing.json"), In("a-folder"))]);
        if (random.Next(5) == 0) args.AddRange(["--scene", Pick("main", "studio", "garden", In("broken.scene.json"), In("pipe"), In("missing.json"))]);
        if (random.Next(5) == 0) args.AddRange(["--dt", Pick("0.05", "0", "-1", "NaN")]);
        if (random.Next(6) == 0) args.AddRange(["--seed", Pick("3", "-1")]);
        if (random.Next(10) == 0) args.AddRange(["--frame-times", In("times.txt")]);
        if (random.Next(10) == 0) args.AddRange(["--screenshot", $"1:{In("s.png")}"]);
        if (random.Next(12) == 0) args.Add(Pick("--bogus", "stray", "--help"));
        if (random.Next(12) == 0) args.Add(Pick("--data-dir", "--trace"));
        return [.. args];
    }

    /// <summary>Every folder and file under the test folder, each file with its bytes (a pipe by its name alone).</summary>
    private List<(string Path, string Content)> Snapshot() =>
    [
        .. Directory.GetDirectories(_folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).Select(d => (d, "(folder)")),
        .. Directory.GetFiles(_folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => (f, FileKinds.Of(f) == FileKind.Pipe ? "(pipe)" : Convert.ToBase64String(File.ReadAllBytes(f)))),
    ];
}
