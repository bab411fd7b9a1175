using System.Reflection;
using Squeaky.Platform.Scene;

namespace Squeaky.Game.Tests;

/// <summary>
/// Sets designer fields the way the scene file does: by code name, public or marked [SceneField], so a test
/// breaks when a field the scene relies on is renamed or loses its mark.
/// </summary>
internal static class SceneFields
{
    public static T With<T>(this T component, string field, object? value) where T : Component
    {
        FieldInfo? found = null;
        for (var type = component.GetType(); type is not null && found is null; type = type.BaseType)
            found = type.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
        Assert.True(found is not null, $"{component.GetType().Name} has no field '{field}'.");
        Assert.True(found.IsPublic || found.IsDefined(typeof(SceneFieldAttribute)),
            $"{component.GetType().Name}.{field} cannot be set from a scene file.");
        found.SetValue(component, value);
        return component;
    }
}
