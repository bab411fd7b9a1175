namespace Squeaky.Platform.Scene;

/// <summary>A scene the world can load: a name and the code that builds its objects into the world.</summary>
public sealed record SceneSource(string Name, Action<World> Build);
