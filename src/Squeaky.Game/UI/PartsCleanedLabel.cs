using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

/// <summary>Shows on the win page how many of the model's parts the player cleaned completely.</summary>
public sealed class PartsCleanedLabel : Component
{
    [SceneField] private PartCleanTracker? tracker;

    /// <summary>Runs when enabled.</summary>
    protected override void OnEnable() => GameEvents.OnGameStateChanged += OnGameStateChanged;

    /// <summary>Runs when disabled.</summary>
    protected override void OnDisable() => GameEvents.OnGameStateChanged -= OnGameStateChanged;

    /// <summary>The line for a count: "4 of 6 parts sparkling clean", "1 of 6 parts ...".</summary>
    internal static string Describe(int cleaned, int parts) =>
        parts == 0 ? "" : $"{cleaned} of {parts} parts sparkling clean";

    private void OnGameStateChanged(GameState state)
    {
        if (GetComponent<TextLabel>() is not { } label) return;
        // Kept while the win page fades out; the next attempt starts it blank.
        if (state == GameState.InGame) label.Text = "";
        else if (state == GameState.EndWin && tracker.IsAlive()) label.Text = Describe(tracker.CleanedCount, tracker.PartCount);
    }
}
