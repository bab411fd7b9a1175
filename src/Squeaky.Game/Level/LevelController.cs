using Squeaky.Platform.Scene;

/// <summary>Marks the root of a level model in the scene data; it has no behaviour of its own.</summary>
public sealed class LevelController : Component;
