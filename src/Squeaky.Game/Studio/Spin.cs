using System.Numerics;
using Squeaky.Platform.Scene;

/// <summary>Turns its object steadily about one of its own axes.</summary>
public class Spin : Component
{
    public Vector3 axis = Vector3.UnitY;
    public float degreesPerSecond = 30f;

    /// <summary>Every frame: the turn for the frame's time.</summary>
    protected override void Update() => Transform.Rotate(axis, degreesPerSecond * World.Time.DeltaTime);
}
