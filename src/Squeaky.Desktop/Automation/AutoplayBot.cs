using System.Globalization;
using System.Numerics;
using Squeaky.Desktop.Running;
using Squeaky.Platform.Input;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Scene;

namespace Squeaky.Desktop.Automation;

/// <summary>
/// Plays like a steady player, with the pointer alone: on the home page it buys upgrades, one tap at a time,
/// as long as it can afford one, then taps start; it drags the model so that its dirtiest side turns towards the
/// spray; after the end it taps continue, and goes again. It reads only what the screen shows: the state, the
/// shop's price labels and whether a button can be pressed, the model's dirt and where the spray comes from.
/// Its <see cref="BotProfile"/> decides how well: the casual profile looks less often, aims off, drags slower,
/// pauses (with its own seeded random source, so a seed replays the same game) and buys the cheapest card; the
/// steady one buys the upgrade it knows helps most.
/// </summary>
internal sealed class AutoplayBot(World world, ScriptedPointer pointer, BotProfile profile)
{
    private const int FramesBeforeStart = 20;
    private const int FramesBeforeContinue = 45;
    private const int FramesBetweenTaps = 6;

    private readonly WorldRandom _random = world.ForkRandom("autoplay-" + profile.Name);
    private int _pauseLeft;

    private readonly PointerTaps _taps = new(world, pointer);
    private int _lastTapFrame = -FramesBetweenTaps;

    private GameState _lastState = GameState.None;
    private int _framesInState;
    private bool _dragging;
    private Vector2 _pointer;
    private Quaternion _lastRotation = Quaternion.Identity;
    private int _wanderSign = 1;
    private Vector3 _dirtiestSide;
    private readonly float[] _sideDirt = new float[Sides.Length];

    /// <summary>
    /// Evenly spread directions (a Fibonacci sphere), each side narrow, so the bot can pick out the dirty spot a
    /// narrow jet left rather than a broad side whose middle is already clean.
    /// </summary>
    private static readonly Vector3[] Sides = MakeSides(80);

    private const float SideCosine = 0.88f;

    // A side that has got almost no cleaner after this long under the spray is one the jet cannot reach (a nook
    // behind a handle): the player gives it up for a while and washes elsewhere. Tough dirt that is coming off
    // slowly still shows some progress, so it is kept.
    private const int FramesToShowProgress = 240;
    private const float ProgressShare = 0.015f;
    private const int FramesGivenUp = 900;

    private int _target = -1;
    private int _targetSince;
    private float _targetShareThen;
    private readonly int[] _givenUpUntil = new int[Sides.Length];

    private static Vector3[] MakeSides(int count)
    {
        var goldenAngle = MathF.PI * (3 - MathF.Sqrt(5));
        var sides = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var y = 1 - 2 * (i + 0.5f) / count;
            var ring = MathF.Sqrt(1 - y * y);
            sides[i] = new Vector3(MathF.Cos(goldenAngle * i) * ring, y, MathF.Sin(goldenAngle * i) * ring);
        }
        return sides;
    }

    public int Attempts { get; private set; }
    public int Wins { get; private set; }
    public int Losses { get; private set; }
    public int Purchases { get; private set; }

    public string Summary => $"autoplay: {Attempts} attempts, {Wins} wins, {Losses} losses, {Purchases} upgrades bought";

    public BotProfile Profile => profile;

    public void BeforeFrame(int frame)
    {
        using var current = world.MakeCurrent();
        _taps.BeforeFrame();
        var state = GameStatus.State(world);
        if (state != _lastState)
        {
            if (state == GameState.InGame) Attempts++;
            if (state == GameState.EndWin) Wins++;
            if (state == GameState.EndLose) Losses++;
            _lastState = state;
            _framesInState = 0;
            _target = -1;
            Array.Clear(_givenUpUntil);
            if (state != GameState.InGame) Lift();
        }
        _framesInState++;

        switch (state)
        {
            case GameState.Home when _framesInState >= FramesBeforeStart:
                Shop(frame);
                break;
            case GameState.InGame:
                Steer();
                break;
            case GameState.EndWin or GameState.EndLose when _framesInState >= FramesBeforeContinue:
                TapWhenReady(frame, state == GameState.EndWin ? MenuPaths.WinContinue : MenuPaths.LoseContinue);
                break;
        }
    }

    /// <summary>
    /// Buys the upgrade the profile prefers among those it can afford (the cheapest when it has no preference), one
    /// tap at a time; starts once nothing is left to buy.
    /// </summary>
    private void Shop(int frame)
    {
        if (_taps.Busy || frame - _lastTapFrame < FramesBetweenTaps) return;
        var choice = profile.ShopPreference is { } preference ? preference.FirstOrDefault(CanBuy) : Cheapest();
        if (choice is not null)
        {
            if (_taps.Tap(choice))
            {
                Purchases++;
                _lastTapFrame = frame;
            }
            return;
        }
        TapWhenReady(frame, MenuPaths.Start);
    }

    private bool CanBuy(string card) => _taps.CanTap(card) && ShownPrice(card) is not null;

    private string? Cheapest()
    {
        string? cheapest = null;
        var cheapestPrice = float.MaxValue;
        foreach (var path in MenuPaths.ShopCards)
        {
            if (!_taps.CanTap(path) || ShownPrice(path) is not { } price || price >= cheapestPrice) continue;
            cheapest = path;
            cheapestPrice = price;
        }
        return cheapest;
    }

    private void TapWhenReady(int frame, string path)
    {
        if (_taps.Busy || frame - _lastTapFrame < FramesBetweenTaps) return;
        if (_taps.Tap(path)) _lastTapFrame = frame;
    }

    /// <summary>The price a shop card shows ("$400"), read as the player reads it; none when it shows no number.</summary>
    private float? ShownPrice(string cardPath)
    {
        var text = world.FindByPath(cardPath)?.GetComponent<ButtonUpgrade>()?.Price?.Text;
        if (text is not ['$', .. var number]) return null;
        return float.TryParse(number, NumberStyles.Float, CultureInfo.CurrentCulture, out var price) ? price : null;
    }

    /// <summary>Turns the dirtiest side towards the spray, with a slow sweep so nothing stays hidden.</summary>
    private void Steer()
    {
        var model = world.FindFirst<PaintableModel>();
        var spray = world.FindFirst<HitParticlesPainter>();
        if (model is null || spray is null) return;

        var body = model.Transform;
        var rotation = body.Rotation;
        var spin = EstimateSpin(_lastRotation, rotation, world.Time.DeltaTime);
        _lastRotation = rotation;

        // Now and then a new player lets go and watches the model coast.
        if (_pauseLeft > 0)
        {
            _pauseLeft--;
            Lift();
            return;
        }
        if (profile.PauseChancePerFrame > 0 && _random.Value() < profile.PauseChancePerFrame)
        {
            _pauseLeft = _random.Range(profile.ShortestPause, profile.LongestPause + 1);
            Lift();
            return;
        }

        var toSpray = Vector3.Normalize(spray.Transform.Position - body.Position);
        if (_framesInState % profile.FramesBetweenLooks == 1) _dirtiestSide = Misjudged(DirtiestSide(model));
        var desired = Vector3.Zero;
        if (_dirtiestSide != Vector3.Zero)
        {
            var side = Vector3.Transform(_dirtiestSide, rotation);
            var axis = Vector3.Cross(side, toSpray);
            var angle = MathF.Acos(Math.Clamp(Vector3.Dot(side, toSpray), -1, 1));
            desired = axis.LengthSquared() > 1e-8f ? Vector3.Normalize(axis) * MathF.Min(angle, 1.2f) * 2.5f : Vector3.Zero;
        }
        // A gentle sweep about the vertical keeps fresh surface passing through the spray.
        if (_framesInState % 150 == 0) _wanderSign = -_wanderSign;
        desired += new Vector3(0, 0.6f * _wanderSign, 0);

        // Drag right turns about world down, drag up about world right.
        var error = desired - spin;
        var most = profile.MaxDragPixelsPerFrame;
        var dx = Math.Clamp(-error.Y * profile.Gain, -most, most);
        var dy = Math.Clamp(error.X * profile.Gain, -most, most);
        Drag(new Vector2(dx, dy));
    }

    /// <summary>The side as the profile's eye judges it: tilted by up to its aim error about a random axis.</summary>
    private Vector3 Misjudged(Vector3 side)
    {
        if (side == Vector3.Zero || profile.AimErrorRadians <= 0) return side;
        var axis = new Vector3(_random.Range(-1f, 1f), _random.Range(-1f, 1f), _random.Range(-1f, 1f));
        if (axis.LengthSquared() < 1e-6f) return side;
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), _random.Range(0f, profile.AimErrorRadians));
        return Vector3.Normalize(Vector3.Transform(side, tilt));
    }

    /// <summary>
    /// The side of the model, in its own axes, with the most dirt left on it, passing over sides the spray has
    /// stopped making cleaner.
    /// </summary>
    private Vector3 DirtiestSide(PaintableModel model)
    {
        model.DirtBySide(Sides, _sideDirt, stride: 7, SideCosine);
        if (_target >= 0 && _framesInState - _targetSince >= FramesToShowProgress)
        {
            if (_targetShareThen - _sideDirt[_target] < ProgressShare) _givenUpUntil[_target] = _framesInState + FramesGivenUp;
            _target = -1;
        }
        // A side given up on counts as clean until its time is up.
        for (var i = 0; i < Sides.Length; i++)
            if (_givenUpUntil[i] > _framesInState) _sideDirt[i] = 0f;
        var best = PaintableModel.Dirtiest(_sideDirt);
        if (best < 0) return Vector3.Zero;
        if (best != _target)
        {
            _target = best;
            _targetSince = _framesInState;
            _targetShareThen = _sideDirt[best];
        }
        return Sides[best];
    }

    private void Drag(Vector2 delta)
    {
        var size = new Vector2(world.Screen.Width, world.Screen.Height);
        if (!_dragging)
        {
            // Put the finger down on the far side from where it is about to move, for the longest swipe.
            _pointer = size * new Vector2(delta.X > 0 ? 0.15f : delta.X < 0 ? 0.85f : 0.5f,
                delta.Y > 0 ? 0.25f : delta.Y < 0 ? 0.85f : 0.55f);
            pointer.Press(_pointer);
            _dragging = true;
            return;
        }
        var next = _pointer + delta;
        if (next.X < size.X * 0.05f || next.X > size.X * 0.95f || next.Y < size.Y * 0.15f || next.Y > size.Y * 0.95f)
        {
            // Out of room: lift the finger; the model coasts until the next press.
            Lift();
            return;
        }
        _pointer = next;
        pointer.Move(_pointer);
    }

    private void Lift()
    {
        if (!_dragging) return;
        pointer.Release(_pointer);
        _dragging = false;
    }

    private static Vector3 EstimateSpin(Quaternion from, Quaternion to, float dt)
    {
        if (dt <= 0) return Vector3.Zero;
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0) delta = -delta;
        var sinHalf = new Vector3(delta.X, delta.Y, delta.Z);
        var s = sinHalf.Length();
        if (s < 1e-7f) return Vector3.Zero;
        var angle = 2 * MathF.Atan2(s, delta.W);
        return sinHalf / s * (angle / dt);
    }
}
