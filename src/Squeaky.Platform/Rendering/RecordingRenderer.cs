using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Rendering;

public readonly record struct DrawItem(SceneObject Object, Mesh Mesh, Material Material);

/// <summary>The headless renderer: draws nothing, keeps the list of what a frame would have drawn.</summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly List<DrawItem> _items = [];

    public IReadOnlyList<DrawItem> LastFrame => _items;

    /// <summary>Walks the hierarchy by index rather than through an enumerator, so a frame allocates nothing.</summary>
    public void Render(World world)
    {
        _items.Clear();
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++) Record(roots[i]);
    }

    // Below an inactive object everything is inactive, so the whole branch is skipped.
    private void Record(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var renderer = obj.GetComponent<MeshRenderer>();
        var filter = obj.GetComponent<MeshFilter>();
        if (renderer is { Enabled: true, material: { } material } && filter?.mesh is { } mesh)
            _items.Add(new DrawItem(obj, mesh, material));
        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++) Record(transform.GetChild(i).SceneObject);
    }
}
