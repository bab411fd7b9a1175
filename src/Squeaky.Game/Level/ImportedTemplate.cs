using Squeaky.Platform.Painting;
using Squeaky.Platform.Physics;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;

/// <summary>
/// Makes the template of an imported model the way the scene makes a designer's level model: mesh, renderer,
/// collider for the spray, paintable mask and counter. Look (material, grime colour, counter threshold) comes
/// from a designer's level model, so imports wash like the levels around them.
/// </summary>
public static class ImportedTemplate
{
    public static SceneObject Build(World world, ImportedLevel level, SceneObject lookOf)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(level);
        var model = level.Model;
        var template = world.CreateTemplate(model.Mesh.Name);
        template.AddComponent<MeshFilter>().mesh = model.Mesh;
        var renderer = template.AddComponent<MeshRenderer>();
        var look = lookOf.GetComponentInChildren<MeshRenderer>()?.material;
        var material = look?.Copy(model.Mesh.Name) ?? new Material(model.Mesh.Name, Material.GrimeShader);
        // A texture of its own per template: the pixels are shared, but each world's renderer uploads it afresh.
        if (model.BaseTexture is { } picture)
            material.SetTexture(Material.MainTexture, new Texture2D(picture.Name, picture.Width, picture.Height, picture.Data) { Repeat = false });
        renderer.material = material;
        template.AddComponent<MeshCollider>();
        var paintable = template.AddComponent<PaintableModel>();
        if (lookOf.GetComponentInChildren<PaintableModel>() is { } paintableLook) paintable.grimeColor = paintableLook.grimeColor;
        var counter = template.AddComponent<ChannelCounter>();
        if (lookOf.GetComponentInChildren<ChannelCounter>() is { } counterLook) counter.threshold = counterLook.threshold;
        return template;
    }
}
