using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

/// <summary>A shortcut between the game and the paint studio: a button on the same object opens the named scene.</summary>
public sealed class OpenScene : Component
{
    /// <summary>The scene's name: "main" for the game, "studio" for the paint studio.</summary>
    public string sceneName = GameScenes.StudioName;

    /// <summary>Runs on creation: a button on the same object calls <see cref="Open"/> when clicked.</summary>
    protected override void Awake() => GetComponent<Button>()?.AddListener(Open);

    /// <summary>Loads the scene at the end of the frame; one error when this run has no scene of that name.</summary>
    public void Open()
    {
        var scenes = World.Scenes;
        for (var i = 0; i < scenes.Count; i++)
        {
            if (scenes[i].Name != sceneName) continue;
            World.LoadScene(i);
            return;
        }
        World.Log.Error($"{Name}: there is no scene named '{sceneName}' to open.");
    }
}
