namespace Squeaky.Platform.Scene;

// Templates: hierarchies that are never run, copied into the scene, and what copies need built ahead.
public sealed partial class World
{
    /// <summary>A root of a template hierarchy: built like a scene object, never run, copied by <see cref="Instantiate"/>.</summary>
    public SceneObject CreateTemplate(string name)
    {
        var obj = new SceneObject(this, name, isTemplate: true);
        _templates.Add(obj);
        return obj;
    }

    /// <summary>
    /// Copies a template's whole hierarchy under <paramref name="parent"/>, keeping the template's own local
    /// position, rotation and scale; the copies' creation and enable hooks run at once.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        using var batch = BeginCreation();
        return TemplateCloner.Clone(this, template, parent);
    }

    /// <summary>
    /// Starts building on worker threads what copies of the template will need, so that instantiating it later
    /// costs the frame only the copy. Asked while a scene loads, the load (or, when the host asks, the start of
    /// the first frame) waits for it, so the first frame finds it ready; asked during a frame, the frame goes on
    /// at once. What is built is held until the scene unloads, so every later copy finds it, and is the same as
    /// what instantiating without it would build.
    /// </summary>
    public void PrepareAhead(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!template.IsTemplate || _prepared.ContainsKey(template)) return;
        var work = new List<Task>();
        CollectPreparations(template, work);
        _prepared[template] = work;
        if (_loading) _loadPreparations.AddRange(work);
    }

    private static void CollectPreparations(SceneObject obj, List<Task> work)
    {
        foreach (var component in obj.Components)
            if (component is IPreparedAhead preparable && preparable.PrepareAhead() is { } task) work.Add(task);
        foreach (var child in obj.Transform.Children) CollectPreparations(child.SceneObject, work);
    }
}
