using Squeaky.Platform.Painting;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

/// <summary>
/// The in-game list of the model's parts: each row names a part, shows how much of it is clean and ticks it
/// once it sparkles. The rows are the scene's; parts beyond them are summed up in the last row. Texts are made
/// when an attempt starts, so following the shares every frame makes none.
/// </summary>
public sealed class PartChecklist : Component
{
    private const string Tick = "\u2713";
    private static readonly string[] Percents = [.. Enumerable.Range(0, 101).Select(p => $"{p}%")];

    /// <summary>The rows, top to bottom; each has the labels Name, Share and Tick.</summary>
    [SceneField] private List<SceneObject> rows = [];
    /// <summary>Sized to the rows in use; its backdrop stretches over it, so no rows means no backdrop.</summary>
    [SceneField] private UIRect? panel;
    [SceneField] private float rowHeight = 24f;
    [SceneField] private float padding = 8f;

    private readonly List<int> _shown = [];
    private PartCoverage? _parts;
    private Row[] _rows = [];

    private readonly record struct Row(SceneObject Object, TextLabel? Name, TextLabel? Share, TextLabel? Tick);

    /// <summary>Runs when enabled: follows the starts of attempts.</summary>
    protected override void OnEnable() => GameEvents.OnStartCleaning += Fill;

    /// <summary>Runs when disabled.</summary>
    protected override void OnDisable() => GameEvents.OnStartCleaning -= Fill;

    /// <summary>Runs before the first frame: finds each row's labels and hides the list until an attempt.</summary>
    protected override void Start()
    {
        _rows = [.. rows.Select(r => new Row(r, Label(r, "Name"), Label(r, "Share"), Label(r, "Tick")))];
        Show(0);
    }

    private static TextLabel? Label(SceneObject row, string name) =>
        row.Transform.Children.Select(c => c.SceneObject).FirstOrDefault(o => o.Name == name)?.GetComponent<TextLabel>();

    /// <summary>Takes the parts that water can reach on the model about to be cleaned.</summary>
    private void Fill(PaintableModel model)
    {
        _shown.Clear();
        _parts = model.IsAlive ? model.GetComponent<ChannelCounter>()?.Parts : null;
        if (_parts is not null)
            for (var p = 0; p < _parts.Count; p++)
                if (_parts.HasSurface(p)) _shown.Add(p);
        var used = Math.Min(_shown.Count, _rows.Length);
        for (var i = 0; i < used; i++)
        {
            var last = i == _rows.Length - 1 && _shown.Count > _rows.Length;
            if (_rows[i].Name is { } name)
                name.Text = last ? $"{_shown.Count - i} more parts" : _parts!.Name(_shown[i]);
        }
        Show(used);
        Follow();
    }

    private void Show(int used)
    {
        for (var i = 0; i < _rows.Length; i++) _rows[i].Object.SetActive(i < used);
        if (panel is not null) panel.size = panel.size with { Y = used > 0 ? used * rowHeight + 2 * padding : 0f };
    }

    /// <summary>Runs every frame after the frame hooks: follows each part's clean share.</summary>
    protected override void LateUpdate()
    {
        if (GameManager.CurrentState == GameState.InGame) Follow();
    }

    private void Follow()
    {
        if (_parts is null) return;
        var used = Math.Min(_shown.Count, _rows.Length);
        for (var i = 0; i < used; i++)
        {
            var many = i == _rows.Length - 1 && _shown.Count > _rows.Length;
            var (cleanParts, dirt) = many ? Rest(i) : (0, _parts.Ratio(_shown[i]));
            var clean = many ? cleanParts == _shown.Count - i : dirt <= PartCleanTracker.CleanShare;
            // Floored, so 100% means the tick is near; only a tick says the part is done.
            var percent = clean ? 100 : Math.Clamp((int)((1f - dirt) * 100f), 0, 99);
            Write(_rows[i].Share, Percents[percent]);
            Write(_rows[i].Tick, clean ? Tick : "");
        }
    }

    /// <summary>The parts from row i on, as one: how many are clean and their mean dirt.</summary>
    private (int Clean, float Dirt) Rest(int from)
    {
        var clean = 0;
        var dirt = 0f;
        for (var j = from; j < _shown.Count; j++)
        {
            var ratio = _parts!.Ratio(_shown[j]);
            if (ratio <= PartCleanTracker.CleanShare) clean++;
            dirt += ratio;
        }
        return (clean, dirt / (_shown.Count - from));
    }

    private static void Write(TextLabel? label, string text)
    {
        if (label is not null && !label.Characters.SequenceEqual(text)) label.Text = text;
    }
}
