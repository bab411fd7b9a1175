using System.Numerics;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;

/// <summary>
/// A virtual joystick made from a pointer drag: the offset from where the press began to where the pointer is
/// now, in world units, cut down to length 1. Sampled every frame, turned into a direction every physics step.
/// </summary>
public class JoystickTest : Component
{
    private bool _touchStart;
    private Vector2 _pointA;
    private Vector2 _pointB;
    private Vector2 _offset;
    private Vector2 _direction;

    public Vector2 Direction
    {
        get => _direction;
        set => _direction = value;
    }

    /// <summary>Every frame: where the drag began (on the press) and where the pointer is while held.</summary>
    protected override void Update()
    {
        var input = World.Input;
        if (input.PrimaryPressed) _pointA = ToWorld(input.PointerPosition);
        if (input.PrimaryHeld)
        {
            _touchStart = true;
            _pointB = ToWorld(input.PointerPosition);
        }
        else
        {
            _touchStart = false;
        }
    }

    /// <summary>Every physics step: the drag offset as a direction of length at most 1, or none without a drag.</summary>
    protected override void FixedUpdate()
    {
        if (_touchStart)
        {
            _offset = _pointB - _pointA;
            _direction = _offset.LengthSquared() > 1f ? Vector2.Normalize(_offset) : _offset;
        }
        else
        {
            _direction = Vector2.Zero;
        }
    }

    // The screen y is negated before the conversion, at the depth of the camera's own world z.
    private Vector2 ToWorld(Vector2 screen)
    {
        var camera = Camera.MainOf(World);
        if (camera is null) return Vector2.Zero;
        var world = camera.ScreenToWorldPoint(new Vector3(screen.X, -screen.Y, camera.Transform.Position.Z));
        return new Vector2(world.X, world.Y);
    }
}
