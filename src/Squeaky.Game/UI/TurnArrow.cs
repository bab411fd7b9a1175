using System.Numerics;
using Squeaky.Game.Settings;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Particles;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

/// <summary>Which way a drag should go, as the arrow points.</summary>
public enum TurnDirection
{
    None,
    Left,
    Right,
    Up,
    Down,
}

/// <summary>
/// When the dirtiest side left on the model faces away from the spray, shows an arrow beside the model pointing the
/// way to drag so that side turns into the water. The last-dirt help setting switches it off.
/// </summary>
public sealed class TurnArrow : Component
{
    private const int FramesBetweenLooks = 10;

    private static readonly Vector3[] Sides = MakeSides();

    /// <summary>Where the water comes from.</summary>
    [SceneField] private ParticleEmitter? spray;

    /// <summary>The cleaned share from which the arrow helps; before it, every side is dirty anyway.</summary>
    [SceneField] private float fromCleaned = 0.5f;

    /// <summary>Reference pixels between the arrow and the model's outline, and at least as much to the screen's edge.</summary>
    [SceneField] private float margin = 18f;

    private readonly float[] _sideDirt = new float[Sides.Length];
    private int _framesSinceLook = FramesBetweenLooks;

    /// <summary>The way the arrow points now; <see cref="TurnDirection.None"/> while it is hidden.</summary>
    public TurnDirection Direction { get; private set; }

    /// <summary>Runs before the first frame: starts hidden.</summary>
    protected override void Start() => Show(TurnDirection.None);

    /// <summary>Runs every frame: looks at the model's dirt every few frames and points or hides.</summary>
    protected override void Update()
    {
        if (!Active())
        {
            if (Direction != TurnDirection.None) Show(TurnDirection.None);
            // The first frame it is wanted again, it looks at once.
            _framesSinceLook = FramesBetweenLooks;
            return;
        }
        if (++_framesSinceLook < FramesBetweenLooks) return;
        _framesSinceLook = 0;
        Show(Choose());
    }

    private bool Active()
    {
        var model = LevelManager.Instance?.PlayerController?.Paintable;
        return GameManager.CurrentState == GameState.InGame && World.Service<GameSettings>().LastDirtHelp &&
               model.IsAlive() && spray.IsAlive() &&
               model.GetComponent<ChannelCounter>() is { } counter && 1f - counter.AlphaRatio >= fromCleaned;
    }

    private TurnDirection Choose()
    {
        var model = LevelManager.Instance!.PlayerController!.Paintable!;
        var best = model.DirtiestSide(Sides, _sideDirt, stride: 17);
        if (best < 0) return TurnDirection.None;

        var side = Vector3.TransformNormal(Sides[best], model.Transform.LocalToWorldMatrix);
        return DirectionFor(side, spray!.Transform.Position - model.Transform.Position, Direction != TurnDirection.None);
    }

    /// <summary>
    /// The drag that turns a side (a world direction from the model's centre) into the spray (the direction
    /// from the model to the spray), or none while the side already faces it. Once shown, the arrow stays until
    /// the side has come well round, so it does not flicker at the edge.
    /// </summary>
    internal static TurnDirection DirectionFor(Vector3 side, Vector3 toSpray, bool shown)
    {
        if (side.LengthSquared() < 1e-12f || toSpray.LengthSquared() < 1e-12f) return TurnDirection.None;
        side = Vector3.Normalize(side);
        toSpray = Vector3.Normalize(toSpray);
        if (Vector3.Dot(side, toSpray) > (shown ? 0.25f : -0.05f)) return TurnDirection.None;

        // The turn that carries the side into the spray; straight behind, any turn about the vertical does.
        var axis = Vector3.Cross(side, toSpray);
        if (axis.LengthSquared() < 1e-4f) axis = -PlayerController.DragXAxis;
        var right = Vector3.Dot(axis, PlayerController.DragXAxis);
        var up = Vector3.Dot(axis, PlayerController.DragYAxis);
        if (MathF.Abs(right) >= MathF.Abs(up)) return right > 0 ? TurnDirection.Right : TurnDirection.Left;
        return up > 0 ? TurnDirection.Up : TurnDirection.Down;
    }

    private void Show(TurnDirection direction)
    {
        Direction = direction;
        var image = GetComponent<Image>();
        if (image is null) return;
        image.Enabled = direction != TurnDirection.None;
        if (direction == TurnDirection.None) return;
        image.texture = direction switch
        {
            TurnDirection.Left => ArrowPictures.Left,
            TurnDirection.Right => ArrowPictures.Right,
            TurnDirection.Up => ArrowPictures.Up,
            _ => ArrowPictures.Down,
        };
        Place();
    }

    /// <summary>Runs after every frame hook: keeps a shown arrow beside the model as it turns and the window resizes.</summary>
    protected override void LateUpdate()
    {
        if (Direction != TurnDirection.None) Place();
    }

    /// <summary>Puts the arrow just outside the model's outline on the screen, on the side it points to.</summary>
    private void Place()
    {
        if (GetComponent<UIRect>() is not { } rect || Canvas.Enclosing(Transform.Parent) is not { } canvas) return;
        if (Camera.MainOf(World) is not { } camera || LevelManager.Instance?.PlayerController?.Paintable is not { } model || !model.IsAlive()) return;
        var screen = new Vector2(World.Screen.Width, World.Screen.Height);
        var scale = canvas.ScaleFor(screen);
        if (!ModelOnScreen(camera, model, screen.Y, out var centre, out var radius)) return;
        var half = MathF.Max(rect.size.X, rect.size.Y) * 0.5f * scale;
        var at = Beside(Direction, centre, radius, half, margin * scale, screen);
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.anchoredPosition = at / scale;
    }

    /// <summary>
    /// Where the arrow's centre goes, in screen pixels: a margin outside a circle round the model (its centre and
    /// radius on the screen), left, right or above it, or below on the left so the nozzle under the model stays in
    /// view; kept inside the screen by the same margin.
    /// </summary>
    internal static Vector2 Beside(TurnDirection direction, Vector2 centre, float radius, float half, float margin, Vector2 screen)
    {
        var away = radius + margin + half;
        var at = direction switch
        {
            TurnDirection.Left => centre + new Vector2(-away, 0),
            TurnDirection.Right => centre + new Vector2(away, 0),
            TurnDirection.Up => centre + new Vector2(0, away),
            _ => centre + new Vector2(-away, -away) * 0.7071f,
        };
        var low = new Vector2(margin + half);
        var high = Vector2.Max(low, screen - low);
        return Vector2.Clamp(at, low, high);
    }

    /// <summary>The model as a circle on the screen: its mesh's bounding sphere seen through the camera.</summary>
    private static bool ModelOnScreen(Camera camera, PaintableModel model, float screenHeight, out Vector2 centre, out float radius)
    {
        centre = default;
        radius = 0f;
        if (model.GetComponent<MeshFilter>()?.mesh is not { } mesh) return false;
        var toWorld = model.Transform.LocalToWorldMatrix;
        var middle = Vector3.Transform(mesh.Bounds.Center, toWorld);
        var scale = model.Transform.LossyScale;
        var worldRadius = MathF.Max(mesh.Bounds.Size.X, MathF.Max(mesh.Bounds.Size.Y, mesh.Bounds.Size.Z)) * 0.5f *
                          MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        var onScreen = camera.WorldToScreenPoint(middle);
        if (onScreen.Z <= camera.nearClip) return false;
        var tan = MathF.Tan(float.DegreesToRadians(camera.CurrentFieldOfView) * 0.5f);
        centre = new Vector2(onScreen.X, onScreen.Y);
        radius = worldRadius / (onScreen.Z * tan) * screenHeight * 0.5f;
        return true;
    }

    /// <summary>The 14 directions to a cube's faces and corners.</summary>
    private static Vector3[] MakeSides()
    {
        var sides = new List<Vector3>();
        for (var x = -1; x <= 1; x++)
        for (var y = -1; y <= 1; y++)
        for (var z = -1; z <= 1; z++)
        {
            var nonZero = (x != 0 ? 1 : 0) + (y != 0 ? 1 : 0) + (z != 0 ? 1 : 0);
            if (nonZero is 1 or 3) sides.Add(Vector3.Normalize(new Vector3(x, y, z)));
        }
        return [.. sides];
    }
}
