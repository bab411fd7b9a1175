using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Rendering;

/// <summary>Draws the object's mesh with a material; sub-mesh i uses materials[i] when there are several.</summary>
public sealed class MeshRenderer : Component
{
    public Material? material;
    public List<Material> extraMaterials = [];

    public Material? Material
    {
        get => material;
        set => material = value;
    }

}
