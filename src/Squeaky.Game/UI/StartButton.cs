using Brio;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

/// <summary>The start control on the home page: a click starts an attempt through the player controller.</summary>
public sealed class StartButton : Component
{
    /// <summary>Runs on creation: listens to the button on this object for the component's whole life.</summary>
    protected override void Awake()
    {
        if (TryGetComponent<Button>(out var button)) button.AddListener(StartGame);
        else World.Log.Error($"Cannot get Button Component on {Name}.");
    }

    private static void StartGame() => SingletonTarnel<LevelManager>.Instance?.PlayerController?.StartGame();
}
