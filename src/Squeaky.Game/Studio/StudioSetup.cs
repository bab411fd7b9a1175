using Squeaky.Platform.Scene;

/// <summary>Prepares the studio's model for painting before the first frame: its textures, then its UV-island map.</summary>
public class StudioSetup : Component
{
    public Paintable? paintable;

    /// <summary>Before the first frame: Initialize, then the painter's InitTextures, in that order.</summary>
    protected override void Start()
    {
        if (paintable is null)
        {
            World.Log.Error($"{Name}: StudioSetup has no paintable to prepare.");
            return;
        }
        paintable.Initialize();
        Singleton<PaintManager>.Instance.InitTextures(paintable);
    }
}
