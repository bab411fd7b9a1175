using Squeaky.Platform.Scene;

/// <summary>A marker the scene may place on the spray; it has no behaviour of its own.</summary>
public sealed class WaterSprayController : Component;
