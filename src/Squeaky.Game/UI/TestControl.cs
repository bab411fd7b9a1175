using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

/// <summary>The tester's shortcut that reloads the scene, starting over from the stored progress.</summary>
public sealed class TestControl : Component
{
    /// <summary>Runs on creation: a button on the same object calls this shortcut when clicked.</summary>
    protected override void Awake() => GetComponent<Button>()?.AddListener(Restart);

    public void Restart() => World.LoadScene(World.LoadedSceneIndex);
}
