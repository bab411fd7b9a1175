using System.Globalization;
using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Input;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Particles;
using Squeaky.Platform.Physics;
using Squeaky.Platform.Scene;

/// <summary>
/// Holds the current level's paintable model and turns it by torque from pointer drags (and the arrow keys, WASD
/// or the gamepad's left stick) during an attempt, so it spins on after the finger lifts; starts an attempt and
/// celebrates a win.
/// </summary>
public sealed class PlayerController : Component
{
    /// <summary>A drag to the right turns the model about world down, a drag up about world right.</summary>
    internal static readonly Vector3 DragXAxis = new(0, -1, 0);
    internal static readonly Vector3 DragYAxis = new(1, 0, 0);

    [SceneField] private float rotationSpeed;
    [SceneField] private Rigidbody? paintableParentBody;
    [SceneField] private ParticleEmitter? particleWin;
    /// <summary>Drag-axis units per second that a held arrow key or a full stick gives, as a steady drag would.</summary>
    [SceneField] private float steerSpeed = 45f;
    /// <summary>Rinses the won model clean over a moment; without it the win wipes the model at once.</summary>
    [SceneField] private WinSweep? winSweep;

    private bool _fingerDown;

    /// <summary>The paintable model of the current level, under this object.</summary>
    public PaintableModel? Paintable { get; set; }

    protected override void OnEnable()
    {
        GameEvents.OnPlayerReachedEndOfLevel += PlayParticle;
        GameEvents.OnClickedEndGameContinueButton += StopParticle;
    }

    protected override void OnDisable()
    {
        GameEvents.OnPlayerReachedEndOfLevel -= PlayParticle;
        GameEvents.OnClickedEndGameContinueButton -= StopParticle;
    }

    /// <summary>Creates the template's model under this object, keeping its own local placement.</summary>
    public void Initialize(SceneObject template)
    {
        var instance = World.Instantiate(template, Transform);
        Paintable = instance.GetComponent<PaintableModel>() ?? instance.GetComponentInChildren<PaintableModel>();
    }

    /// <summary>
    /// Runs every frame, before every frame hook: turns the model while an attempt runs. Running early means the
    /// frame in which the completion tracker ends the attempt turns the model whichever of the two runs first, so
    /// the spin that carries into the next attempt does not depend on hook order.
    /// </summary>
    protected override void EarlyUpdate()
    {
        // While paused the model holds still: nothing adds torque that would burst out on resume.
        if (GameManager.CurrentState != GameState.InGame || World.Time.Paused) return;
        // The gameplay pointer leaves out a press the UI took: it neither catches nor turns the model.
        var pointer = World.Input.Gameplay;
        var body = paintableParentBody.IsAlive() ? paintableParentBody : null;
        // A press catches the model, so it no longer spins on from the last drag.
        if (pointer.Pressed && body is not null) body.AngularVelocity = Vector3.Zero;
        _fingerDown = pointer.Held;
        if (body is null) return;
        // The player's drag-sensitivity setting scales the drag; 1 unless they changed it.
        var sensitivity = World.Service<Squeaky.Game.Settings.GameSettings>().DragSensitivity;
        // Arrows, WASD and the left stick turn it as a drag at a steady speed does, by time, not by frames.
        var steer = steerSpeed * World.Time.DeltaTime;
        var h = World.Input.GetAxis(InputState.HorizontalAxis) * steer;
        var v = World.Input.GetAxis(InputState.VerticalAxis) * steer;
        if (_fingerDown)
        {
            h += pointer.GetAxis(InputState.HorizontalDragAxis);
            v += pointer.GetAxis(InputState.VerticalDragAxis);
        }
        if (h == 0f && v == 0f) return;
        body.AddTorque(rotationSpeed * h * sensitivity * DragXAxis, ForceMode.Force);
        body.AddTorque(rotationSpeed * v * sensitivity * DragYAxis, ForceMode.Force);
    }

    /// <summary>Wipes the won model clean, by the rinse when there is one, and plays the win particles.</summary>
    public void PlayParticle()
    {
        var model = LevelManager.Instance?.PlayerController?.Paintable;
        if (model is not null && winSweep.IsAlive()) winSweep.Begin(model);
        else model?.ClearAll(Color.Clear);
        if (particleWin.IsAlive()) particleWin.Play();
    }

    public void StopParticle()
    {
        if (!particleWin.IsAlive()) return;
        particleWin.Stop();
        particleWin.Clear();
    }

    /// <summary>Starts an attempt on the current model and reports it with the level index.</summary>
    public void StartGame()
    {
        GameEvents.FirstInput();
        if (Paintable is not null) GameEvents.StartedCleaning(Paintable);
        var levelIndex = LevelManager.Instance?.LevelIndex ?? 0;
        World.Analytics.GameStarted(levelIndex.ToString(CultureInfo.InvariantCulture));
    }
}
