/*
 * Searches walk the live hierarchy from `_roots` depth first, parents before children and siblings
 * in list order, with no index to keep current. Templates are held in a separate list, so the
 * walks do not start from them. The typed searches skip inactive branches, while `AllObjects` and
 * the root match in `FindByPath` ignore activity.
 */
namespace Squeaky.Platform.Scene;

// Finding objects and components in the loaded scene.
public sealed partial class World
{
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<SceneObject>();
        // Pushed in reverse so the first root pops first: roots A and B, with C under A, come out
        // as A, C, B.
        for (var i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i]);
        while (stack.Count > 0)
        {
            var obj = stack.Pop();
            yield return obj;
            // Runs only when the caller asks for the next object, so children added to the one
            // just returned are still visited.
            for (var i = obj.Transform.ChildCount - 1; i >= 0; i--) stack.Push(obj.Transform.GetChild(i).SceneObject);
        }
    }

    /// <summary>Active, enabled components of the type in the loaded scene, in hierarchy order.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var result = new List<T>();
        for (var i = 0; i < _roots.Count; i++) CollectIn(_roots[i], result);
        return result;
    }

    private static void CollectIn<T>(SceneObject obj, List<T> result) where T : class
    {
        // Stopping here drops the whole subtree, so `ActiveSelf` is enough without checking the
        // ancestors.
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t && components[i].Enabled && components[i].IsAlive) result.Add(t);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) CollectIn(children[i].SceneObject, result);
    }

    /// <summary>The first active, enabled component of the type in hierarchy order, or null; allocates nothing.</summary>
    public T? FindFirst<T>() where T : class => FindFirst<T>(static _ => true);

    /// <summary>The first active component of the type that matches, in hierarchy order; allocates nothing.</summary>
    public T? FindFirst<T>(Func<T, bool> match) where T : class
    {
        for (var i = 0; i < _roots.Count; i++)
            if (FindFirstIn(_roots[i], match) is { } found) return found;
        return null;
    }

    private static T? FindFirstIn<T>(SceneObject obj, Func<T, bool> match) where T : class
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return null;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t && components[i].Enabled && components[i].IsAlive && match(t)) return t;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (FindFirstIn(children[i].SceneObject, match) is { } found) return found;
        return null;
    }

    /// <summary>
    /// "A/B/C" looks for a root named "A" and passes "B/C" to its `Find`.
    /// </summary>
    public SceneObject? FindByPath(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.Name != rootName || root.IsDestroyed) continue;
            if (slash < 0) return root;
            // Roots can share a name, so a miss under one goes on to the next.
            if (root.Find(path[(slash + 1)..]) is { } found) return found;
        }
        return null;
    }
}
