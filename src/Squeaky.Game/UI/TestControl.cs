using Squeaky.Platform.Scene;

/// <summary>The tester's shortcut that reloads the scene, starting over from the stored progress.</summary>
public sealed class TestControl : Component
{
    public void Restart() => World.LoadScene(World.LoadedSceneIndex);
}
