using System.Numerics;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

/// <summary>
/// A hand that follows the pointer and shrinks while it is pressed, for recording videos. Its rectangle is
/// anchored at the bottom-left of a canvas that covers the screen, so the pointer's screen pixels divided by
/// the canvas's scale put it under the pointer.
/// </summary>
public sealed class AdsHand : Component
{
    [SceneField] private SceneObject? _hand;
    [SceneField] private Vector3 _scaleHandDown = new(1.5f, 1.5f, 1.5f);
    [SceneField] private Vector3 _scaleHandUp = new(2f, 2f, 2f);

    private UIRect? _handTransform;
    private Canvas? _canvas;

    /// <summary>Runs before the first frame: finds the hand's rectangle and gives it the up scale.</summary>
    protected override void Start()
    {
        if (_hand is null) return;
        _handTransform = _hand.GetComponent<UIRect>();
        _canvas = Canvas.Enclosing(_hand.Transform);
        _hand.Transform.LocalScale = _scaleHandUp;
    }

    /// <summary>Runs every frame: follows the pointer; presses shrink the hand, releases grow it back.</summary>
    protected override void Update()
    {
        if (_hand is null || _handTransform is null) return;
        var input = World.Input;
        var pixels = input.PointerPosition;
        var scale = _canvas?.ScaleFor(new Vector2(World.Screen.Width, World.Screen.Height)) ?? 1f;
        _handTransform.anchoredPosition = pixels / scale;
        var transform = _hand.Transform;
        if (input.PrimaryPressed && Differs(transform.LocalScale, _scaleHandDown))
        {
            transform.LocalScale = _scaleHandDown;
            return;
        }
        if (input.PrimaryReleased && Differs(transform.LocalScale, _scaleHandUp)) transform.LocalScale = _scaleHandUp;
    }

    /// <summary>The engine's vector comparison: unequal once the squared length of the difference reaches 1e-10.</summary>
    private static bool Differs(Vector3 a, Vector3 b) => (a - b).LengthSquared() >= 1e-10f;
}
