using Brio;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

/// <summary>Writes the cleaned share that wins a level ("Goal 88%") into the label on its object.</summary>
public sealed class WinGoalText : Component
{
    [SceneField] private string prefix = "Goal ";

    /// <summary>Runs before the first frame: the threshold is designer data and does not change in play.</summary>
    protected override void Start()
    {
        if (GetComponent<TextLabel>() is not { } label) return;
        var completion = SingletonTarnel<CompletionManager>.Instance;
        if (completion is null) return;
        label.Text = $"{prefix}{(int)MathF.Round(Math.Clamp(completion.MinCompletionToWin, 0f, 1f) * 100f)}%";
    }
}
