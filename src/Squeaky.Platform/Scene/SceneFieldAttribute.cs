namespace Squeaky.Platform.Scene;

/// <summary>Marks a non-public field that designers set in the scene file. Public fields are settable anyway.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute;
