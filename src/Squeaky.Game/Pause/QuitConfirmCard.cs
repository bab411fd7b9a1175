using Squeaky.Platform.Hosting;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

namespace Squeaky.Game.Pause;

/// <summary>
/// Asks before the game closes from the home page: Quit saves and ends the program, Stay closes the card.
/// </summary>
public sealed class QuitConfirmCard : OverlayCard
{
    [SceneField] private Button? quitButton;
    [SceneField] private Button? stayButton;

    private readonly Action _quit;
    private readonly Action _stay;

    public QuitConfirmCard()
    {
        _quit = Quit;
        _stay = Close;
    }

    protected override void OnEnable()
    {
        quitButton?.AddListener(_quit);
        stayButton?.AddListener(_stay);
        GameEvents.OnGameStateChanged += OnGameStateChanged;
    }

    protected override void OnDisable()
    {
        quitButton?.RemoveListener(_quit);
        stayButton?.RemoveListener(_stay);
        GameEvents.OnGameStateChanged -= OnGameStateChanged;
    }

    /// <summary>Opens the card on the home page; does nothing elsewhere.</summary>
    public void Ask()
    {
        if (GameManager.CurrentState == GameState.Home) Show();
    }

    public void Close() => Hide();

    private void Quit()
    {
        if (!IsOpen) return;
        World.Prefs.Flush();
        World.Service<QuitRequest>().Ask();
    }

    private void OnGameStateChanged(GameState state)
    {
        if (state != GameState.Home) Hide();
    }
}
