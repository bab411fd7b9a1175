using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

/// <summary>Which line of the win's lasting progress a <see cref="WinSummaryText"/> shows.</summary>
public enum WinLine
{
    /// <summary>"3 stars!"</summary>
    Stars,
    /// <summary>"Best 3 of 3 · 14 stars in all"</summary>
    Best,
    /// <summary>"Lifetime earnings $4210"</summary>
    Lifetime,
    /// <summary>The star rule itself.</summary>
    Rule,
}

/// <summary>
/// A label of the win page that shows one line of the booked win, written once per stay on the page, so the
/// page states what the stars were given for and that the emptied wallet went into a lasting total.
/// </summary>
public sealed class WinSummaryText : Component
{
    [SceneField] private LastingProgress? progress;
    [SceneField] private WinLine line;

    private TextLabel? _label;
    private bool _written;

    /// <summary>Runs before the first frame: finds the label; the rule is written at once.</summary>
    protected override void Start()
    {
        _label = GetComponent<TextLabel>();
        if (line == WinLine.Rule && _label is not null) _label.Text = StarRule.Description;
    }

    /// <summary>Runs every frame: writes the line on the first frame of the win page.</summary>
    protected override void Update()
    {
        if (GameManager.CurrentState != GameState.EndWin)
        {
            _written = false;
            return;
        }
        if (_written || _label is null || line == WinLine.Rule || !progress.IsAlive()) return;
        if (progress.BookWin() is not { } win) return;
        _written = true;
        switch (line)
        {
            case WinLine.Stars:
                _label.Text = StarsLine(win.Stars);
                break;
            case WinLine.Best:
                _label.Text = $"Best {win.BestStars} of {StarRule.MaxStars} \u00b7 {win.StarsTotal} stars in all";
                break;
            case WinLine.Lifetime:
                _label.SetText("Lifetime earnings $", win.LifetimeMoney);
                break;
        }
    }

    internal static string StarsLine(int stars) => stars switch
    {
        1 => "1 star",
        StarRule.MaxStars => $"{stars} stars!",
        _ => $"{stars} stars",
    };
}
