using Brio;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

/// <summary>Places its rectangle on the completion gauge at the cleaned share that wins the level.</summary>
public sealed class WinThresholdMark : Component
{
    /// <summary>Runs before the first frame: the threshold is designer data and does not change in play.</summary>
    protected override void Start()
    {
        if (GetComponent<UIRect>() is not { } rect) return;
        var completion = SingletonTarnel<CompletionManager>.Instance;
        if (completion is null) return;
        var share = Math.Clamp(completion.MinCompletionToWin, 0f, 1f);
        rect.anchorMin.X = share;
        rect.anchorMax.X = share;
    }
}
