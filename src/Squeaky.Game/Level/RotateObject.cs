using System.Numerics;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

/// <summary>
/// Turns its own object from an on-screen joystick, or (with <see cref="rotateCamera"/>) orbits the main camera
/// around it while the pointer drags: a drag across the whole view turns the camera half a turn. A press that the
/// UI takes (on the joystick, say) is not a drag.
/// </summary>
public class RotateObject : Component
{
    private const float VerticalDragDegrees = 180f;
    private const float HorizontalDragDegrees = -180f;

    private Transform? _objectTransform;
    [SceneField] private Joystick? _joystick;
    private readonly float _distance = 10f;
    [SceneField] private float _sensivityX = 4f;
    [SceneField] private float _sensivityY = 1f;
    private Vector3 _startRotation;
    private Camera? _cam;

    /// <summary>True: drags orbit the camera; false: the joystick turns the object.</summary>
    public bool rotateCamera;

    /// <summary>Before the first frame: its own transform and the main camera.</summary>
    protected override void Start()
    {
        _objectTransform = Transform;
        _cam = Camera.MainOf(World);
    }

    /// <summary>Every frame: orbit by drag or turn by the joystick, as the mode says.</summary>
    protected override void Update()
    {
        if (rotateCamera) RotateObjectDrag();
        else if (_joystick is not null) RotateObjectJoystick(_joystick.Direction);
    }

    private void RotateObjectJoystick(Vector2 swipeDirection)
    {
        var dt = World.Time.DeltaTime;
        _objectTransform!.RotateAround(_objectTransform.Position, Vector3.UnitY, swipeDirection.X * _sensivityX * dt);
        _objectTransform.RotateAround(_objectTransform.Position, Vector3.UnitX, swipeDirection.Y * _sensivityY * dt);
    }

    private void RotateObjectDrag()
    {
        var pointer = World.Input.Gameplay;
        if (pointer.Pressed) _startRotation = Viewport(pointer.Position);
        if (!pointer.Held) return;
        var p = Viewport(pointer.Position);
        var camera = _cam!.Transform;
        camera.Position = _objectTransform!.Position;
        camera.Rotate(Vector3.UnitX, (_startRotation.Y - p.Y) * VerticalDragDegrees, Space.World);
        camera.Rotate(Vector3.UnitY, (_startRotation.X - p.X) * HorizontalDragDegrees, Space.World);
        camera.Translate(new Vector3(0, 0, -_distance));
        _startRotation = Viewport(pointer.Position);
    }

    private Vector3 Viewport(Vector2 pointer) => _cam!.ScreenToViewportPoint(new Vector3(pointer, 0));
}
