using System.Diagnostics.CodeAnalysis;
using Squeaky.Platform.Scene;

namespace Brio.UI;

/// <summary>
/// Puts up the page of the current game state: collects the pages under it on creation, shows Home and hides the
/// rest at once, and on every state change fades the current page out and the new state's page in.
/// </summary>
public sealed class MenuManager : Component
{
    private GameStateMenuPage[] _childPages = [];
    private GameStateMenuPage? _currentPage;
    private readonly List<GameState> _addedGameStates = [];

    /// <summary>Runs on creation: collects, initialises and places the pages; stops at a None or duplicate page.</summary>
    protected override void Awake()
    {
        _childPages = [.. SceneObject.GetComponentsInChildren<GameStateMenuPage>()];
        foreach (var page in _childPages)
        {
            page.Initialize();
            var state = page.GameState;
            if (state == GameState.Home) page.Show(true);
            else if (state == GameState.None)
            {
                World.Log.Error("Cannot a page with a 'None' game state. Cancelling initialization.");
                return;
            }
            else page.Hide(true);
            if (_addedGameStates.Contains(state))
            {
                World.Log.Error($"UI already contains a page with a {state} game state. Cancelling initialization");
                return;
            }
            _addedGameStates.Add(state);
        }
        CheckAllGameStatePages();
    }

    /// <summary>Runs when enabled: follows the game state.</summary>
    protected override void OnEnable() => GameEvents.OnGameStateChanged += OnGameStateChanged;

    /// <summary>Runs when disabled.</summary>
    protected override void OnDisable() => GameEvents.OnGameStateChanged -= OnGameStateChanged;

    private void OnGameStateChanged(GameState state)
    {
        if (GetPage(state, out var page)) SwitchPage(page);
        else World.Log.Error($"Did not find a page corresponding to GameState {state}");
    }

    /// <summary>True when every state but None has a page; logs the first state that has none.</summary>
    private bool CheckAllGameStatePages()
    {
        foreach (var state in Enum.GetValues<GameState>())
        {
            if (state == GameState.None || _addedGameStates.Contains(state)) continue;
            World.Log.Error($"GameState {state} does not have a corresponding GameStateMenuPage.");
            return false;
        }
        return true;
    }

    private bool GetPage(GameState state, [NotNullWhen(true)] out GameStateMenuPage? resultPage)
    {
        foreach (var page in _childPages)
        {
            if (page.GameState != state) continue;
            resultPage = page;
            return true;
        }
        resultPage = null;
        return false;
    }

    private void SwitchPage(GameStateMenuPage page)
    {
        if (_currentPage.IsAlive())
        {
            if (_currentPage.GameState == page.GameState)
            {
                World.Log.Warning($"Menu page with GameState '{page.GameState}' is already open.");
                return;
            }
            _currentPage.Hide();
        }
        _currentPage = page;
        page.Show();
    }
}
