/*
 * Gives tests a chainable way to fill component fields by reflection, refusing fields that the
 * scene could not set.
 */
using System.Reflection;
using Squeaky.Platform.Scene;

namespace Squeaky.Game.Tests.Cleaning;

/// <summary>Sets designer fields by their code name, as the scene file does: public fields and [SceneField] ones only.</summary>
internal static class DesignerFields
{
    public static T Set<T>(this T component, string name, object? value) where T : Component
    {
        for (var type = component.GetType(); type is not null && type != typeof(object); type = type.BaseType)
        {
            // DeclaredOnly looks at one class at a time, because reflection does not return a base
            // class's private fields from a derived type. The loop climbs until a name matches, so
            // the most derived field wins.
            var field = type.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (field is null) continue;
            Assert.True(field.IsPublic || field.IsDefined(typeof(SceneFieldAttribute)), $"{type.Name}.{name} is not set by the scene.");
            field.SetValue(component, value);
            return component;
        }
        throw new ArgumentException($"{component.GetType().Name} has no field '{name}'.", nameof(name));
    }
}
