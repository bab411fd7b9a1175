using System.Numerics;
using Squeaky.Platform.Input;
using Squeaky.Platform.Physics;
using Squeaky.Platform.Scene;

/// <summary>
/// Lets a drag on the home page turn the model as it does during an attempt, so the swipe hint shown there tells
/// the truth. A press the UI takes (a shop card, PLAY, the settings) is the UI's.
/// </summary>
public sealed class HomeSpin : Component
{
    [SceneField] private Rigidbody? body;
    [SceneField] private float rotationSpeed = 8f;

    /// <summary>Runs every frame, before every frame hook: turns the model by the drag while home is shown.</summary>
    protected override void EarlyUpdate()
    {
        if (GameManager.CurrentState != GameState.Home || World.Time.Paused || !body.IsAlive()) return;
        var pointer = World.Input.Gameplay;
        if (pointer.Pressed) body.AngularVelocity = Vector3.Zero;
        if (!pointer.Held) return;
        var sensitivity = World.Service<Squeaky.Game.Settings.GameSettings>().DragSensitivity;
        body.AddTorque(rotationSpeed * pointer.GetAxis(InputState.HorizontalDragAxis) * sensitivity * PlayerController.DragXAxis, ForceMode.Force);
        body.AddTorque(rotationSpeed * pointer.GetAxis(InputState.VerticalDragAxis) * sensitivity * PlayerController.DragYAxis, ForceMode.Force);
    }
}
