using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;

/// <summary>
/// The hose: shows one of the designer's meshes and materials, moving along both lists as the total
/// upgrade level rises towards the total of the highest levels.
/// </summary>
public sealed class TubingController : Component
{
    [SceneField] private List<Mesh> _meshes = [];
    [SceneField] private List<Material> _materials = [];

    private int _meshIndex;
    private int _materialIndex;
    private MeshFilter? _meshFilter;
    private MeshRenderer? _meshRenderer;
    private int indexLevel;

    protected override void Start() => TakeMeshComponents();

    /// <summary>Chooses the mesh and material for the upgrade manager's totals and puts them on this object.</summary>
    public void UpdateTubing()
    {
        // The upgrade manager's first frame may come before this component's own.
        if (_meshFilter is null || _meshRenderer is null) TakeMeshComponents();
        var manager = UpgradeManager.Instance;
        if (manager is null) return;

        var level = manager.TotalUpgradeLevel;
        var meshCount = _meshes.Count;
        var materialCount = _materials.Count;
        var levelMax = manager.TotalUpgradeLevelMax;
        indexLevel = levelMax == 0 ? 0 : (materialCount * meshCount - 1) * level / levelMax;

        // A level above its highest, or lists the designer left uneven, would index past an end: hold at the ends.
        if (meshCount > 0)
        {
            _meshIndex = Math.Clamp(indexLevel / meshCount, 0, meshCount - 1);
            if (_meshFilter is not null) _meshFilter.Mesh = _meshes[_meshIndex];
        }
        if (materialCount > 0)
        {
            _materialIndex = Math.Clamp(indexLevel % materialCount, 0, materialCount - 1);
            if (_meshRenderer is not null) _meshRenderer.Material = _materials[_materialIndex];
        }
    }

    private void TakeMeshComponents()
    {
        _meshFilter = GetComponent<MeshFilter>();
        _meshRenderer = GetComponent<MeshRenderer>();
    }
}
