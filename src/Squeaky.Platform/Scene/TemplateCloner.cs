using System.Collections;
using System.Reflection;

namespace Squeaky.Platform.Scene;

/// <summary>
/// Copies a template hierarchy: every component is a field-by-field copy; references to objects and components
/// inside the template are pointed at their copies, and lists, arrays and dictionaries are copied so that no two
/// instances share a mutable collection. Assets (meshes, curves, materials) stay shared.
/// </summary>
internal static class TemplateCloner
{
    // Process-wide, as the engine's statics may be: each type's fields, fixed for the process, behind a lock.
    private static readonly Dictionary<Type, FieldInfo[]> FieldsByType = [];
    private static readonly MethodInfo CloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static SceneObject Clone(World world, SceneObject template, Transform? parent)
    {
        // Keyed by identity: Remap looks up arbitrary field values here, and a type's own Equals
        // must not make two distinct objects match.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyHierarchy(world, template, parent, map);
        foreach (var (original, clone) in map.ToArray())
        {
            if (original is not Component) continue;
            RemapFields((Component)clone, map);
            ((Component)clone).OnCopiedFromTemplate();
        }
        // Components are added after every reference is remapped, so creation hooks see a wired copy.
        foreach (var (original, clone) in map.ToArray())
        {
            if (original is Component) ((Component)clone).SceneObject.AddComponent((Component)clone);
        }
        return copy;
    }

    // The hierarchy is listed before anything is made: copying an object under itself (or under one of its
    // descendants) would otherwise meet its own copies while walking the children and never end.
    private static SceneObject CopyHierarchy(World world, SceneObject source, Transform? parent,
        Dictionary<object, object> map)
    {
        var originals = new List<(SceneObject Source, int Parent)>();
        List(source, -1, originals);
        var copies = new SceneObject[originals.Count];
        for (var i = 0; i < originals.Count; i++)
        {
            var (original, parentIndex) = originals[i];
            copies[i] = CopyObject(world, original, parentIndex < 0 ? parent : copies[parentIndex].Transform, map);
        }
        return copies[0];
    }

    /// <summary>
    /// Lists parents before children, each with its parent's index, so copies[parentIndex] exists
    /// when a child is made. A root with children A and C, and B under A, gives (root, -1), (A, 0),
    /// (B, 1), (C, 0).
    /// </summary>
    private static void List(SceneObject source, int parent, List<(SceneObject, int)> originals)
    {
        var index = originals.Count;
        originals.Add((source, parent));
        foreach (var child in source.Transform.Children) List(child.SceneObject, index, originals);
    }

    private static SceneObject CopyObject(World world, SceneObject source, Transform? parent, Dictionary<object, object> map)
    {
        var copy = world.CreateObject(source.Name, parent);
        copy.Layer = source.Layer;
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        // Done before the components are added, so Wake passes over them until the object is
        // activated.
        if (!source.ActiveSelf) copy.SetActive(false);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var component in source.Components)
        {
            var clone = (Component)CloneMethod.Invoke(component, null)!;
            // The memberwise clone still points at the template's object and carries its lifecycle
            // flags; with Created or EnabledCalled left set, Wake would skip Awake or OnEnable.
            clone.SceneObject = copy;
            clone.Created = clone.Started = clone.EnabledCalled = clone.Destroyed = false;
            map[component] = clone;
        }
        return copy;
    }

    private static void RemapFields(Component clone, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(clone.GetType()))
        {
            var value = field.GetValue(clone);
            if (value is null) continue;
            var remapped = Remap(value, map);
            if (!ReferenceEquals(remapped, value)) field.SetValue(clone, remapped);
        }
    }

    /// <summary>
    /// Returns the same reference when nothing has to change, which lets RemapFields skip the
    /// write. Collections are walked recursively, so a list of component arrays is remapped too.
    /// </summary>
    private static object Remap(object value, Dictionary<object, object> map)
    {
        if (map.TryGetValue(value, out var mapped)) return mapped;
        switch (value)
        {
            case string:
                return value;
            case Array array when !array.GetType().GetElementType()!.IsPrimitive:
            {
                var copy = (Array)array.Clone();
                for (var i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is { } element) copy.SetValue(Remap(element, map), i);
                return copy;
            }
            case Array array:
                return array.Clone();
            case IDictionary dictionary when value.GetType().IsGenericType:
            {
                var copy = (IDictionary)Activator.CreateInstance(value.GetType())!;
                foreach (DictionaryEntry entry in dictionary)
                    copy[entry.Key] = entry.Value is null ? null : Remap(entry.Value, map);
                return copy;
            }
            case IList list when value.GetType().IsGenericType:
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var element in list) copy.Add(element is null ? null : Remap(element, map));
                return copy;
            }
            default:
                // Shared with the template, and its own fields are not searched; references to
                // objects outside the template also end here.
                return value;
        }
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        // The cache is static, so worlds running on different threads share it.
        lock (FieldsByType)
        {
            if (FieldsByType.TryGetValue(type, out var fields)) return fields;
            var list = new List<FieldInfo>();
            // GetFields on a derived type leaves out the private fields of its bases, so each
            // level is asked for its own. Stopping at Component keeps the owner and flags set by
            // CopyObject out of the remapping.
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
                list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                          BindingFlags.DeclaredOnly));
            // MemberwiseClone has already copied plain value fields such as an int, so they need
            // no visit.
            fields = [.. list.Where(f => !f.FieldType.IsValueType || f.FieldType.IsGenericType)];
            FieldsByType[type] = fields;
            return fields;
        }
    }
}
