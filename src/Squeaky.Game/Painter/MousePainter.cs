using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Physics;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;

/// <summary>
/// Paints the <see cref="Paintable"/> a ray hits, every frame: in pointer mode the ray goes from the camera
/// through the pointer while the button is held (or only on the press); in forward mode it goes along the
/// painter's own forward axis, with no input, onto layer 6 only.
/// </summary>
public class MousePainter : Component
{
    private const float PointerReach = 100f;
    private const int ForwardLayerMask = 1 << 6;
    private static readonly Color RayColor = new(1, 0, 0, 1);

    public Camera? cam;
    public bool mouseSingleClick;
    public Color paintColor = new(0, 0, 0, 0);
    public float radius = 1;
    public float strength = 1;
    public float hardness = 1;

    private bool controleCleaner;

    /// <summary>True: pointer mode; false: forward mode.</summary>
    public bool ControleCleaner
    {
        get => controleCleaner;
        set => controleCleaner = value;
    }

    /// <summary>Every frame: cast the mode's ray and paint what it hits.</summary>
    protected override void Update()
    {
        var physics = World.Service<PhysicsWorld>();
        RaycastHit hit;
        if (controleCleaner)
        {
            // A press on a control belongs to the UI, not to the brush: the gameplay pointer leaves it out.
            var pointer = World.Input.Gameplay;
            if (mouseSingleClick ? !pointer.Pressed : !pointer.Held) return;
            var ray = cam!.ScreenPointToRay(new Vector3(pointer.Position, 0));
            if (!physics.Raycast(ray, out hit, PointerReach, PhysicsWorld.DefaultRaycastLayers)) return;
            World.Debug.Line(ray.Origin, hit.Point, RayColor);
            Transform.Position = hit.Point;
        }
        else
        {
            var origin = Transform.Position;
            if (!physics.Raycast(new Ray(origin, Transform.Forward), out hit, float.PositiveInfinity, ForwardLayerMask)) return;
            World.Debug.Line(origin, hit.Point, RayColor);
        }

        var paintable = hit.Collider.GetComponent<Paintable>();
        if (!paintable.IsAlive()) return;
        Singleton<PaintManager>.Instance.Paint(paintable, hit.Point, radius, hardness, strength, paintColor);
    }
}
