using Squeaky.Platform.Hosting;

namespace Squeaky.Desktop.Cli;

/// <summary>What one run of the program was asked to do.</summary>
internal sealed record RunOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public float DeltaTime { get; init; } = HeadlessHost.DefaultDeltaTime;
    public string DataDirectory { get; init; } = "";
    public ulong Seed { get; init; } = 1;
    public bool ShuffleHooks { get; init; }
    public IReadOnlyDictionary<int, string> Screenshots { get; init; } = new Dictionary<int, string>();
    public bool ResetProgress { get; init; }
    public string? InputScript { get; init; }
    public string? TracePath { get; init; }
    /// <summary>How the bot plays; none when no bot plays.</summary>
    public Automation.BotProfile? Autoplay { get; init; }
    public bool Debug { get; init; }
    public bool ShowHand { get; init; }
    public (int Width, int Height)? WindowSize { get; init; }
    public string? ReportPath { get; init; }
    public string? AudioOutPath { get; init; }
    public string? FrameTimesPath { get; init; }

    /// <summary>A model file played as the only level (--level).</summary>
    public string? LevelFile { get; init; }

    /// <summary>A model file the paint studio opens (--model).</summary>
    public string? ModelFile { get; init; }

    /// <summary>"main", "studio" or the path of a scene file.</summary>
    public string Scene { get; init; } = GameScenes.MainName;
}
