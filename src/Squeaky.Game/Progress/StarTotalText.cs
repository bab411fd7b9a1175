using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

/// <summary>Shows the stars won over all levels, on the home page beside the level.</summary>
public sealed class StarTotalText : Component
{
    [SceneField] private string prefix = "";

    private TextLabel? _label;
    private int _shown = -1;

    /// <summary>Runs before the first frame: finds the label.</summary>
    protected override void Start() => _label = GetComponent<TextLabel>();

    /// <summary>Runs every frame: follows the stored total, which changes only when a win is booked.</summary>
    protected override void Update()
    {
        if (_label is null) return;
        var total = World.Prefs.GetInt(LastingProgress.StarsTotalKey, 0);
        if (total == _shown) return;
        _shown = total;
        _label.SetText(prefix, total);
    }
}
