using System.Numerics;
using Squeaky.Game.Pause;
using Squeaky.Game.Settings;
using Squeaky.Platform.Input;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

namespace Squeaky.Game.Navigation;

/// <summary>
/// The keyboard and the gamepad on the menus. Escape (or B) goes back: it closes the card on top, asks before
/// quitting on the home page, and (Escape only) pauses a running attempt; P or Start pause and resume. Tab, and on
/// the menus the arrows or the D-pad, move a focus ring between the buttons that can be pressed now; during an
/// attempt the arrows turn the model instead. Enter, Space or A press the focused button, or the open page's main
/// button when none is focused, through the same route as a click, so a hidden, covered, fading or greyed button
/// does nothing.
/// </summary>
public sealed class MenuKeys : Component
{
    [SceneField] private SettingsPage? settingsPage;
    [SceneField] private PauseCard? pauseCard;
    [SceneField] private QuitConfirmCard? quitConfirm;
    [SceneField] private FocusRing? focusRing;
    /// <summary>The pages' and cards' main buttons; the first that can fire is the one a press without focus takes.</summary>
    [SceneField] private List<Button> mainButtons = [];

    private readonly List<(Button Button, ScreenRect Rect)> _candidates = [];

    /// <summary>The focused button, or null.</summary>
    public Button? Focused => focusRing?.Target;

    /// <summary>Runs every frame, paused or not: reads this frame's keys and pad.</summary>
    protected override void Update()
    {
        var input = World.Input;
        if (input.KeyPressed(KeySet.Escape)) Back(pauseDuringAttempt: true);
        else if (input.GamepadPressed(GamepadButtons.B)) Back(pauseDuringAttempt: false);
        if (input.KeyPressed(KeySet.P) || input.GamepadPressed(GamepadButtons.Start)) TogglePause();

        FindCandidates();
        // A pointer press takes over from the keys; a button that can no longer fire loses its ring.
        if (input.PrimaryPressed || Focused is { } focused && !_candidates.Exists(c => ReferenceEquals(c.Button, focused)))
            focusRing?.Clear();

        if (input.KeyPressed(KeySet.Tab)) Step(input.KeyHeld(KeySet.Shift) ? -1 : 1);
        // During a running attempt the arrows turn the model (the player controller reads them).
        var onMenus = GameManager.CurrentState != GameState.InGame || World.Time.Paused;
        if (onMenus)
        {
            if (input.KeyPressed(KeySet.Up) || input.GamepadPressed(GamepadButtons.Up)) Move(Vector2.UnitY);
            if (input.KeyPressed(KeySet.Down) || input.GamepadPressed(GamepadButtons.Down)) Move(-Vector2.UnitY);
            if (input.KeyPressed(KeySet.Left) || input.GamepadPressed(GamepadButtons.Left)) Move(-Vector2.UnitX);
            if (input.KeyPressed(KeySet.Right) || input.GamepadPressed(GamepadButtons.Right)) Move(Vector2.UnitX);
        }
        if (input.KeyPressed(KeySet.Enter | KeySet.Space) || input.GamepadPressed(GamepadButtons.A)) Press();
    }

    private void Back(bool pauseDuringAttempt)
    {
        if (settingsPage is { IsOpen: true }) settingsPage.Close();
        else if (quitConfirm is { IsOpen: true }) quitConfirm.Close();
        else if (pauseCard is { IsOpen: true }) pauseCard.Resume();
        else if (GameManager.CurrentState == GameState.InGame)
        {
            if (pauseDuringAttempt) pauseCard?.Pause();
        }
        else if (GameManager.CurrentState == GameState.Home) quitConfirm?.Ask();
    }

    private void TogglePause()
    {
        if (pauseCard is null || settingsPage is { IsOpen: true }) return;
        if (pauseCard.IsOpen) pauseCard.Resume();
        else pauseCard.Pause();
    }

    private void Press()
    {
        if (Focused is { } focused)
        {
            focused.Click();
            return;
        }
        foreach (var button in mainButtons)
            if (button.IsAlive() && button.Click()) return;
    }

    /// <summary>Tab order: the pressable buttons read like a page, rows from the top, left to right.</summary>
    private void Step(int direction)
    {
        if (_candidates.Count == 0 || focusRing is null) return;
        _candidates.Sort(static (a, b) =>
        {
            var rowA = -MathF.Round(a.Rect.Center.Y / 8f);
            var rowB = -MathF.Round(b.Rect.Center.Y / 8f);
            return rowA != rowB ? rowA.CompareTo(rowB) : a.Rect.Center.X.CompareTo(b.Rect.Center.X);
        });
        var at = Focused is { } focused ? _candidates.FindIndex(c => ReferenceEquals(c.Button, focused)) : -1;
        var next = at < 0 ? (direction > 0 ? 0 : _candidates.Count - 1) : (at + direction + _candidates.Count) % _candidates.Count;
        focusRing.Show(_candidates[next].Button);
    }

    /// <summary>The nearest pressable button that way (off-line neighbours count for more distance); the main one first.</summary>
    private void Move(Vector2 direction)
    {
        if (_candidates.Count == 0 || focusRing is null) return;
        var from = Focused is { } focused ? _candidates.Find(c => ReferenceEquals(c.Button, focused)) : default;
        if (from.Button is null)
        {
            focusRing.Show(MainCandidate() ?? _candidates[0].Button);
            return;
        }
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var (button, rect) in _candidates)
        {
            var offset = rect.Center - from.Rect.Center;
            var along = Vector2.Dot(offset, direction);
            if (along <= 1f) continue;
            var across = MathF.Abs(Vector2.Dot(offset, new Vector2(-direction.Y, direction.X)));
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = button;
            }
        }
        if (best is not null) focusRing.Show(best);
    }

    private Button? MainCandidate()
    {
        foreach (var button in mainButtons)
            if (_candidates.Exists(c => ReferenceEquals(c.Button, button))) return button;
        return null;
    }

    /// <summary>Every button under the menus that a click would fire now, with where it is on the screen.</summary>
    private void FindCandidates()
    {
        _candidates.Clear();
        foreach (var element in World.Service<UiLayout>().Elements)
        {
            if (element.Object.GetComponent<Button>() is not { } button || !button.CanFireNow) continue;
            if (!IsUnderMenus(element.Object.Transform)) continue;
            _candidates.Add((button, element.Rect));
        }
    }

    private bool IsUnderMenus(Transform? transform)
    {
        for (; transform is not null; transform = transform.Parent)
            if (ReferenceEquals(transform, Transform)) return true;
        return false;
    }
}
