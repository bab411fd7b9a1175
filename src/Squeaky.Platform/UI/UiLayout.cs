using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.UI;

/// <summary>
/// The one place where UI rectangles are worked out: every enabled canvas, lowest sort order first (hierarchy order
/// among equals), its objects in hierarchy order, each as a <see cref="UiElement"/> in screen pixels. The window
/// draws these elements in this order and the pointer router looks for the topmost one under the pointer from the
/// end, so a headless run clicks exactly what the window shows. Runs after every other frame system, so the
/// elements are what the frame ends with; the router lays out again before it routes. Allocates nothing once its
/// buffers have grown.
/// </summary>
public sealed class UiLayout : IWorldService, IFrameSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Slider> _sliders = [];
    private UiElement[] _elements = new UiElement[128];
    private int _count;

    public UiLayout(World world)
    {
        _world = world;
    }

    public int FrameOrder => FrameSystemOrder.Layout;

    public bool RunsWhilePaused => true;

    /// <summary>The screen the elements were laid out for, in pixels.</summary>
    public Vector2 ScreenSize { get; private set; }

    /// <summary>Every laid-out object, in drawing order (the last is on top).</summary>
    public ReadOnlySpan<UiElement> Elements => _elements.AsSpan(0, _count);

    public void FrameStep(float deltaTime) => Update();

    /// <summary>Lays out every canvas for the world's screen as the scene stands now.</summary>
    public void Update()
    {
        ScreenSize = new Vector2(Math.Max(1, _world.Screen.Width), Math.Max(1, _world.Screen.Height));
        _canvases.Clear();
        _sliders.Clear();
        var roots = _world.Roots;
        for (var i = 0; i < roots.Count; i++) Gather(roots[i]);
        SortCanvases();
        _count = 0;
        for (var i = 0; i < _canvases.Count; i++) LayOut(_canvases[i]);
    }

    /// <summary>The topmost element under a screen point that takes the pointer, or -1.</summary>
    public int HitTest(Vector2 point)
    {
        for (var i = _count - 1; i >= 0; i--)
        {
            ref readonly var element = ref _elements[i];
            if (element.Catches && element.Rect.Contains(point)) return i;
        }
        return -1;
    }

    /// <summary>The laid-out element of an object; false when it is not on an enabled canvas or not active.</summary>
    public bool TryFind(SceneObject obj, out UiElement element)
    {
        for (var i = 0; i < _count; i++)
        {
            if (!ReferenceEquals(_elements[i].Object, obj)) continue;
            element = _elements[i];
            return true;
        }
        element = default;
        return false;
    }

    internal ref readonly UiElement this[int index] => ref _elements[index];

    private void Gather(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || !c.IsAlive) continue;
            if (c is Canvas canvas) _canvases.Add(canvas);
            else if (c is Slider slider) _sliders.Add(slider);
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Gather(children[i].SceneObject);
    }

    // Insertion sort: stable, so equal sort orders keep hierarchy order, and free of allocations.
    private void SortCanvases()
    {
        for (var i = 1; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].sortOrder > canvas.sortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = canvas;
        }
    }

    /// <summary>What flows from a parent to its children.</summary>
    private struct Inherited
    {
        public float Alpha;
        public bool Interactable;
        public bool Blocks;
        public bool Greyed;
        public IPointerTarget? Target;
        public bool TargetReachable;
        public float Rotation;
        // Local coordinates of the parent map to the screen as Offset + Scale * p (transform scales about pivots).
        public Vector2 Offset;
        public Vector2 Scale;
    }

    private void LayOut(Canvas canvas)
    {
        var state = new Inherited { Alpha = 1f, Interactable = true, Blocks = true, Scale = Vector2.One };
        // A nested canvas is drawn on its own, but the groups above it still fade and gate it.
        for (var t = canvas.Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<CanvasGroup>() is { Enabled: true } group) ApplyGroup(ref state, group);
        Visit(canvas.SceneObject, canvas, canvas.ScaleFor(ScreenSize), Vector2.Zero, ScreenSize, state, isCanvasRoot: true);
    }

    private void ApplyGroup(ref Inherited state, CanvasGroup group)
    {
        state.Alpha *= Math.Clamp(group.alpha, 0f, 1f);
        state.Interactable &= group.interactable && !group.IsFading;
        state.Blocks &= group.blocksPointer;
    }

    private void Visit(SceneObject obj, Canvas canvas, float canvasScale, Vector2 parentMin, Vector2 parentSize,
        Inherited state, bool isCanvasRoot)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var min = parentMin;
        var size = parentSize;
        var pivot = new Vector2(0.5f, 0.5f);
        var ownScale = Vector2.One;
        Button? button = null;
        IPointerTarget? control = null;
        Image? image = null;
        TextLabel? label = null;
        CanvasGroup? group = null;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || !c.IsAlive) continue;
            switch (c)
            {
                case Button b: button ??= b; control ??= b; break;
                case IPointerTarget target: control ??= target; break;
                case Image im: image ??= im; break;
                case TextLabel text: label ??= text; break;
                case CanvasGroup g: group ??= g; break;
            }
        }

        var landscapeScale = 1f;
        if (!isCanvasRoot)
        {
            if (obj.GetComponent<UIRect>() is { } rect)
            {
                if (canvas.IsLandscape(ScreenSize) && obj.GetComponent<LandscapeRect>() is { Enabled: true } wide)
                {
                    (min, size) = wide.Layout(parentMin, parentSize, canvasScale);
                    pivot = wide.pivot;
                    landscapeScale = wide.scale;
                }
                else
                {
                    var (low, high) = HandleAnchors(rect);
                    (min, size) = rect.Layout(parentMin, parentSize, canvasScale, low, high);
                    pivot = rect.pivot;
                }
                size.X *= FillShare(rect);
            }
            var local = obj.Transform.LocalScale;
            ownScale = new Vector2(local.X, local.Y) * landscapeScale;
            state.Rotation += RollDegrees(obj.Transform.LocalRotation);
        }
        if (button is { Held: true }) ownScale *= button.pressedScale;

        var pivotPoint = min + size * pivot;
        var scaledMin = pivotPoint + (min - pivotPoint) * ownScale;
        var scaledMax = pivotPoint + (min + size - pivotPoint) * ownScale;
        var screenA = state.Offset + state.Scale * scaledMin;
        var screenB = state.Offset + state.Scale * scaledMax;
        var screenMin = Vector2.Min(screenA, screenB);
        var screenRect = new ScreenRect(screenMin, Vector2.Max(screenA, screenB) - screenMin);
        state.Offset += state.Scale * pivotPoint * (Vector2.One - ownScale);
        state.Scale *= ownScale;

        if (group is not null) ApplyGroup(ref state, group);
        if (button is not null && !button.interactable && button.greyWhenOff) state.Greyed = true;
        if (control is not null)
        {
            state.Target = control;
            state.TargetReachable = state.Interactable;
        }

        if (_count == _elements.Length) Array.Resize(ref _elements, _elements.Length * 2);
        _elements[_count++] = new UiElement
        {
            Object = obj,
            Canvas = canvas,
            Rect = screenRect,
            Alpha = state.Alpha,
            PixelsPerUnit = canvasScale * MathF.Min(MathF.Abs(state.Scale.X), MathF.Abs(state.Scale.Y)),
            Rotation = state.Rotation,
            Greyed = state.Greyed,
            Tint = button is not null && image is not null ? button.StateTint : Color.White,
            Image = image,
            Label = label,
            Catches = state.Blocks && (control is not null || image is { raycastTarget: true }),
            Target = state.Target,
            TargetReachable = state.TargetReachable,
        };

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.GetComponent<Canvas>() is { Enabled: true }) continue; // laid out on its own, in its sort order
            Visit(child, canvas, canvasScale, min, size, state, isCanvasRoot: false);
        }
    }

    /// <summary>The share of its width a rectangle shows: a slider's fill follows the slider's value.</summary>
    private float FillShare(UIRect rect)
    {
        for (var i = 0; i < _sliders.Count; i++)
            if (ReferenceEquals(_sliders[i].fillRect, rect)) return Math.Clamp(_sliders[i].NormalizedValue, 0f, 1f);
        return 1f;
    }

    /// <summary>A slider's handle sits at the value along its parent: its horizontal anchors are the value.</summary>
    private (Vector2 Low, Vector2 High) HandleAnchors(UIRect rect)
    {
        for (var i = 0; i < _sliders.Count; i++)
        {
            if (!ReferenceEquals(_sliders[i].handleRect, rect)) continue;
            var x = Math.Clamp(_sliders[i].NormalizedValue, 0f, 1f);
            return (rect.anchorMin with { X = x }, rect.anchorMax with { X = x });
        }
        return (rect.anchorMin, rect.anchorMax);
    }

    /// <summary>The turn about the screen's normal (z), in degrees counter-clockwise.</summary>
    private static float RollDegrees(Quaternion q)
    {
        if (q.IsIdentity) return 0f;
        var roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
        return float.RadiansToDegrees(roll);
    }
}
