/*
 * Indexes the concrete component classes of the given assemblies once, at construction, and then
 * turns names from scene files into types. A full name is tried first; a simple name works while
 * exactly one class bears it.
 */
using System.Reflection;

using Squeaky.Platform.Scene;

namespace Squeaky.Platform.SceneFiles;

/// <summary>The component classes a scene file may name: by simple name when unique, else by full name.</summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> _bySimpleName = new(StringComparer.Ordinal);

    public ComponentTypes(params Assembly[] assemblies)
    {
        // The assembly of Component itself is added so built-in components resolve without being
        // passed in; Distinct stops it being scanned twice, which would list its types twice and
        // make their simple names ambiguous.
        foreach (var assembly in assemblies.Append(typeof(Component).Assembly).Distinct())
        foreach (var type in assembly.GetTypes())
        {
            // Abstract classes and open generics cannot be instantiated, so they are left unknown
            // to scene files.
            if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.IsGenericTypeDefinition) continue;
            _byFullName[type.FullName!] = type;
            if (!_bySimpleName.TryGetValue(type.Name, out var list)) _bySimpleName[type.Name] = list = [];
            list.Add(type);
        }
    }

    public bool TryResolve(string name, out Type? type, out string? problem)
    {
        problem = null;
        if (_byFullName.TryGetValue(name, out type)) return true;
        if (_bySimpleName.TryGetValue(name, out var list))
        {
            if (list.Count == 1)
            {
                type = list[0];
                return true;
            }
            // Nothing is picked between classes of the same simple name; the message lists the
            // full names that would work.
            problem = $"component type '{name}' is ambiguous ({string.Join(", ", list.Select(t => t.FullName))}); use the full name";
            return false;
        }
        problem = $"unknown component type '{name}'";
        return false;
    }
}
