using Squeaky.Platform.Particles;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;

namespace Squeaky.Desktop.Window;

/// <summary>
/// One walk over the scene per frame that picks out what the passes draw: active, enabled components in
/// hierarchy order. The lists are reused, so the walk allocates nothing.
/// </summary>
internal sealed class SceneGather
{
    public List<MeshRenderer> MeshRenderers { get; } = [];
    public List<ParticleEmitter> Emitters { get; } = [];

    /// <summary>The first active main camera, as <see cref="Camera.MainOf"/> picks it.</summary>
    public Camera? MainCamera { get; private set; }

    public DirectionalLight? Light { get; private set; }

    public void Collect(World world)
    {
        MeshRenderers.Clear();
        Emitters.Clear();
        MainCamera = null;
        Light = null;
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i]);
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
                case Camera { isMain: true } camera when MainCamera is null: MainCamera = camera; break;
                case DirectionalLight light when Light is null: Light = light; break;
            }
        }
        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++) Visit(transform.GetChild(i).SceneObject);
    }
}
