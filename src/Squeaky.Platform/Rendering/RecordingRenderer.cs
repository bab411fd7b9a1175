using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Rendering;

public readonly record struct DrawItem(SceneObject Object, Mesh Mesh, Material Material);

/// <summary>The headless renderer: draws nothing, keeps the list of what a frame would have drawn.</summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly List<DrawItem> _items = [];

    public IReadOnlyList<DrawItem> LastFrame => _items;

    public void Render(World world)
    {
        _items.Clear();
        foreach (var obj in world.AllObjects())
        {
            if (!obj.ActiveInHierarchy) continue;
            var renderer = obj.GetComponent<MeshRenderer>();
            var filter = obj.GetComponent<MeshFilter>();
            if (renderer is { Enabled: true, material: { } material } && filter?.mesh is { } mesh)
                _items.Add(new DrawItem(obj, mesh, material));
        }
    }
}
