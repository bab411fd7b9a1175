using Squeaky.Platform.Particles;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

namespace Squeaky.Desktop.Window;

/// <summary>
/// One walk over the scene per frame that picks out what the passes draw: active, enabled components in
/// hierarchy order. The lists are reused, so the walk allocates nothing.
/// </summary>
internal sealed class SceneGather
{
    public List<MeshRenderer> MeshRenderers { get; } = [];
    public List<ParticleEmitter> Emitters { get; } = [];

    /// <summary>Enabled canvases, lowest sort order first.</summary>
    public List<Canvas> Canvases { get; } = [];

    public List<Slider> Sliders { get; } = [];

    /// <summary>The first active main camera, as <see cref="Camera.MainOf"/> picks it.</summary>
    public Camera? MainCamera { get; private set; }

    public DirectionalLight? Light { get; private set; }

    public void Collect(World world)
    {
        MeshRenderers.Clear();
        Emitters.Clear();
        Canvases.Clear();
        Sliders.Clear();
        MainCamera = null;
        Light = null;
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i]);
        SortCanvases();
    }

    private void Visit(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.Enabled || !component.IsAlive) continue;
            switch (component)
            {
                case MeshRenderer renderer: MeshRenderers.Add(renderer); break;
                case ParticleEmitter emitter: Emitters.Add(emitter); break;
                case Canvas canvas: Canvases.Add(canvas); break;
                case Slider slider: Sliders.Add(slider); break;
                case Camera { isMain: true } camera when MainCamera is null: MainCamera = camera; break;
                case DirectionalLight light when Light is null: Light = light; break;
            }
        }
        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++) Visit(transform.GetChild(i).SceneObject);
    }

    // Insertion sort: stable, so equal sort orders keep hierarchy order, and free of allocations.
    private void SortCanvases()
    {
        var canvases = Canvases;
        for (var i = 1; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            var j = i - 1;
            while (j >= 0 && canvases[j].sortOrder > canvas.sortOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = canvas;
        }
    }
}
