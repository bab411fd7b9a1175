/*
 * Checks what --scene accepts and refuses. Good scenes, one shipped and one written to disk by the
 * test, run in a headless child process and are judged by exit code and standard error. Bad ones
 * go through the command-line entry in-process and must give exit code 2 with a single line naming
 * the problem. The tests share only the temporary folder and the Data path beneath it.
 */
using Squeaky.Platform.Rendering.Gpu;

namespace Squeaky.Desktop.Tests.Automation;

/// <summary>The --scene flag: the shipped scenes by name, scene files on disk through the same strict loader.</summary>
public sealed class SceneFlagTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("squeaky-scene-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Only a path: nothing here creates the directory before the program is given it.
    /// </summary>
    private string Data => Path.Combine(_folder, "data");

    [Fact]
    public void The_studio_runs_headless_and_says_once_that_its_GPU_work_draws_nothing()
    {
        var run = GameProcess.Run(["--scene", "studio", "--headless", "--frames", "20", "--data-dir", Data]);

        Assert.True(run.ExitCode == 0, run.StandardError);
        // Assert.Single with a condition fails on no match as well as on two, so the notice must
        // appear exactly once however many frames ran.
        Assert.Single(run.StandardError.Split('\n'), line => line.Contains(RecordingGraphicsDevice.NothingDrawnMessage));
    }

    [Fact]
    public void A_scene_file_on_disk_is_loaded_like_the_shipped_one()
    {
        var path = Path.Combine(_folder, "tiny.scene.json");
        // A small but complete painting scene: the components refer to other objects by name, as
        // StudioSetup does with Model, so loading it also exercises those links.
        File.WriteAllText(path, """
            {"objects": [
              {"name": "Model", "layer": 6, "components": [
                {"component": "MeshFilter", "mesh": "procedural:RubberDuck"},
                {"component": "MeshRenderer", "material": {"shader": "painted"}},
                {"component": "MeshCollider"},
                {"component": "Paintable", "meshRenderer": "Model", "meshFilter": "Model"}]},
              {"name": "Painter", "components": [{"component": "PaintManager", "texturePaintShader": "TexturePaint", "extendIslandsShader": "ExtendIslands"}]},
              {"name": "Setup", "components": [{"component": "StudioSetup", "paintable": "Model"}]},
              {"name": "Airbrush", "position": [0, 0, -5], "components": [{"component": "MousePainter"}]}
            ]}
            """);

        var run = GameProcess.Run(["--scene", path, "--headless", "--frames", "5", "--data-dir", Data]);

        Assert.True(run.ExitCode == 0, run.StandardError);
        // The notice shows that the scene's GPU work was really reached, not just that the file
        // parsed.
        Assert.Contains(RecordingGraphicsDevice.NothingDrawnMessage, run.StandardError);
        Assert.DoesNotContain("[error]", run.StandardError);
    }

    /// <summary>
    /// Each row holds the scene, the file's content and a fragment of the expected message. Null
    /// content means that no file is written.
    /// </summary>
    public static TheoryData<string, string?, string> BadScenes => new()
    {
        { "lobby", null, "--scene 'lobby'" },
        { "missing.scene.json", null, "does not exist" },
        { "broken.scene.json", """{"objects": [""", "broken.scene.json: line" },
        { "shader.scene.json", """{"objects": [{"name": "P", "components": [{"component": "PaintManager", "texturePaintShader": "Paint"}]}]}""", "no shader named 'Paint'" },
        { "field.scene.json", """{"objects": [{"name": "B", "components": [{"component": "MousePainter", "radios": 2}]}]}""", "MousePainter.radios" },
    };

    [Theory]
    [MemberData(nameof(BadScenes))]
    public void A_bad_scene_stops_the_run_with_exit_code_2_and_one_line_naming_the_problem(string scene, string? content, string mention)
    {
        // A bare name such as lobby goes through unchanged and is looked up as a scene name.
        var argument = scene;
        if (content is not null)
        {
            // The file has to exist before the run, so that the complaint is about its content and
            // not its absence.
            argument = Path.Combine(_folder, scene);
            File.WriteAllText(argument, content);
        }
        else if (scene.EndsWith(".json", StringComparison.Ordinal))
        {
            // Points into the temporary folder, where nothing was written under this name, so the
            // file is sure to be missing.
            argument = Path.Combine(_folder, scene);
        }

        // Refused before any game starts, so the program's entry runs in-process.
        var error = new StringWriter();

        var exit = Squeaky.Desktop.Cli.CommandLine.Run(["--scene", argument, "--headless", "--frames", "3", "--data-dir", Data], error);

        Assert.Equal(2, exit);
        // The empty piece after the final newline is dropped, so one message line gives exactly
        // one element and a second line would fail.
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(mention, line);
    }
}
