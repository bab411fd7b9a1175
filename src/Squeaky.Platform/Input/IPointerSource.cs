using System.Numerics;

namespace Squeaky.Platform.Input;

/// <summary>What the pointer and keyboard look like at the start of a frame.</summary>
public struct PointerSample
{
    /// <summary>Pointer position in screen pixels, origin bottom-left, y up.</summary>
    public Vector2 Position;

    public bool PrimaryDown;

    /// <summary>Keys held at the start of the frame.</summary>
    public KeySet Keys;
}

/// <summary>Where pointer input comes from: the window's mouse and touch, or a replayed script.</summary>
public interface IPointerSource
{
    PointerSample Sample();
}
