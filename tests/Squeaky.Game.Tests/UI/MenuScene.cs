using Brio.UI;
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Scene;
using Squeaky.Platform.Tween;
using Squeaky.Platform.UI;

namespace Squeaky.Game.Tests.UI;

/// <summary>How a fading page stands, read from its canvas and canvas group.</summary>
public enum PageLook
{
    Hidden,
    Open,

    /// <summary>Opening or closing: drawn, taking no input, its alpha on the move (the alpha tells the way).</summary>
    Fading,
    Other,
}

/// <summary>One page of a test scene: its state, and whether its object carries a canvas and a canvas group.</summary>
public sealed record PageSetup(string Name, GameState State, bool Canvas = true, bool Group = true);

/// <summary>A menu manager over pages built from setups, each page with a button in its middle.</summary>
internal sealed class MenuScene
{
    public const float TransitionTime = 0.3f;

    private MenuScene(TestWorld test, MenuManager manager, IReadOnlyList<SceneObject> pages)
    {
        Test = test;
        Manager = manager;
        Pages = pages;
    }

    public TestWorld Test { get; }
    public MenuManager Manager { get; }
    public IReadOnlyList<SceneObject> Pages { get; }

    public static readonly PageSetup[] FourPages =
    [
        new("Home", GameState.Home), new("InGame", GameState.InGame), new("EndWin", GameState.EndWin), new("EndLose", GameState.EndLose),
    ];

    public SceneObject Page(string name) => Pages.Single(p => p.Name == name);

    public Button ButtonOn(string page) => Page(page).Transform.GetChild(0).SceneObject.GetComponent<Button>()!;

    public GameStateMenuPage Component(string page) => Page(page).GetComponent<GameStateMenuPage>()!;

    public float Alpha(string page) => Page(page).GetComponent<CanvasGroup>()!.Alpha;

    public PageLook Look(string name)
    {
        var page = Page(name);
        var canvas = page.GetComponent<Canvas>()!;
        var group = page.GetComponent<CanvasGroup>()!;
        var fading = Test.World.Service<Tweener>().IsFading(group);
        var gated = !group.Interactable && !group.BlocksPointer;
        if (!canvas.Enabled && gated && group.Alpha == 0f && !fading) return PageLook.Hidden;
        if (canvas.Enabled && group.Interactable && group.BlocksPointer && group.Alpha == 1f && !fading) return PageLook.Open;
        return canvas.Enabled && gated && fading ? PageLook.Fading : PageLook.Other;
    }

    /// <summary>Builds the pages under one manager; a game manager is added when the test wants state changes.</summary>
    public static MenuScene Build(TestWorld test, IReadOnlyList<PageSetup> setups, bool withGameManager = true)
    {
        return test.Build(w =>
        {
            if (withGameManager) w.CreateObject("Game").AddComponent<GameManager>();
            var root = w.CreateObject("Menus");
            var pages = new List<SceneObject>();
            foreach (var setup in setups)
            {
                var page = w.CreateObject(setup.Name, root.Transform);
                if (setup.Canvas) page.AddComponent<Canvas>();
                if (setup.Group) page.AddComponent<CanvasGroup>();
                page.AddComponent<GameStateMenuPage>().With("gameState", setup.State).With("transitionTime", TransitionTime);
                var button = w.CreateObject("Button", page.Transform);
                button.AddComponent<UIRect>();
                button.AddComponent<Button>();
                pages.Add(page);
            }
            var manager = root.AddComponent<MenuManager>();
            return new MenuScene(test, manager, pages);
        });
    }
}
