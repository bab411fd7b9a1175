using Brio;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

/// <summary>
/// On the win page: the money the wallet held when the level was won, since a win empties it. Written when the
/// page's state begins, after every handler of the win has run.
/// </summary>
public sealed class EmptiedWalletText : Component
{
    [SceneField] private string prefix = "$";

    private TextLabel? _label;
    private bool _written;

    /// <summary>Runs before the first frame: finds the label.</summary>
    protected override void Start() => _label = GetComponent<TextLabel>();

    /// <summary>Runs every frame: writes once per stay on the win page.</summary>
    protected override void Update()
    {
        if (GameManager.CurrentState != GameState.EndWin)
        {
            _written = false;
            return;
        }
        if (_written || _label is null) return;
        _label.SetText(prefix, SingletonTarnel<Inventory>.Instance?.EmptiedOnWin ?? 0);
        _written = true;
    }
}
