using Squeaky.Platform.Scene;

namespace Squeaky.Platform.UI;

/// <summary>Fades and gates a subtree of UI: its alpha multiplies every element below, and it can refuse the pointer.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksPointer = true;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    public bool BlocksPointer
    {
        get => blocksPointer;
        set => blocksPointer = value;
    }

    /// <summary>A fade is moving its alpha: its controls take no press until it arrives (set by the tweener).</summary>
    public bool IsFading { get; internal set; }
}
