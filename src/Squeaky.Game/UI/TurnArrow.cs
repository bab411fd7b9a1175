using System.Numerics;
using Squeaky.Game.Settings;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Particles;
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
/// When the dirtiest side left on the model faces away from the spray, shows an arrow at the edge of the screen
/// pointing the way to drag so that side turns into the water. The last-dirt help setting switches it off.
/// </summary>
public sealed class TurnArrow : Component
{
    private const int FramesBetweenLooks = 10;

    private static readonly Vector3[] Sides = MakeSides();

    /// <summary>Where the water comes from.</summary>
    [SceneField] private ParticleEmitter? spray;

    /// <summary>The cleaned share from which the arrow helps; before it, every side is dirty anyway.</summary>
    [SceneField] private float fromCleaned = 0.5f;

    /// <summary>Reference pixels between the arrow and the screen's edge.</summary>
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
        if (GetComponent<UIRect>() is not { } rect) return;
        var (anchor, offset) = direction switch
        {
            TurnDirection.Left => (new Vector2(0, 0.5f), new Vector2(margin, 0)),
            TurnDirection.Right => (new Vector2(1, 0.5f), new Vector2(-margin, 0)),
            // Below the gauges at the top; at the bottom beside the nozzle, which stands in the middle.
            TurnDirection.Up => (new Vector2(0.5f, 1), new Vector2(0, -margin - 190)),
            _ => (new Vector2(0.5f, 0), new Vector2(-110, margin + 40)),
        };
        rect.anchorMin = rect.anchorMax = rect.pivot = anchor;
        rect.anchoredPosition = offset;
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
