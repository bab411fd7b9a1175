using Squeaky.Desktop.Cli;
using Squeaky.Platform.Import;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;

namespace Squeaky.Desktop.Running;

/// <summary>The model files that flags name: read before the run starts, so a bad one refuses the run and changes nothing.</summary>
internal static class ImportedModels
{
    public const string StudioModel = "Model";

    public static ImportedLevel Level(string flag, string path)
    {
        try
        {
            return ImportedLevel.Read(path);
        }
        catch (ModelImportException e)
        {
            throw new UsageException($"{flag}: {e.Message}");
        }
    }

    /// <summary>The studio with the imported model in place of its own.</summary>
    public static SceneSource InStudio(SceneSource studio, ImportedModel model) => studio with
    {
        Build = world =>
        {
            studio.Build(world);
            if (world.FindByPath(StudioModel) is not { } target) return;
            if (target.GetComponent<MeshFilter>() is { } filter) filter.mesh = model.Mesh;
            if (model.BaseTexture is { } picture) target.GetComponent<MeshRenderer>()?.material?.SetTexture(Material.MainTexture, picture);
        },
    };
}
