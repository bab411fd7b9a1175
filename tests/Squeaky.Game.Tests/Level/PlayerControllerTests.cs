/*
 * Tests how pointer input turns the player's model and what starting and winning an attempt set
 * off. Most tests park the pointer, run a frame to start the scene, begin an attempt, then press
 * and move with frames in between, since input is only seen when a frame runs. Turning is read
 * from the rigid body's angular velocity, which has no drag in LevelScene and so changes only when
 * something acts on it.
 */
using System.Numerics;
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Painting;
using Squeaky.Platform.UI;

namespace Squeaky.Game.Tests.Level;

public sealed class PlayerControllerTests
{
    private static readonly Vector2 Centre = new(200, 200);
    /// <summary>
    /// A spin given to the body by hand: a catch would bring it to zero, and a drag would change
    /// it.
    /// </summary>
    private static readonly Vector3 Spin = new(0, 3, 0);

    [Theory]
    [InlineData(GameState.Home)]
    [InlineData(GameState.EndWin)]
    [InlineData(GameState.EndLose)]
    public void Outside_an_attempt_the_pointer_neither_catches_nor_turns_the_model(GameState state)
    {
        using var testWorld = new TestWorld();
        var scene = LevelScene.Build(testWorld);
        var pointer = testWorld.Host.Pointer;
        // The pointer already rests at the press point, so the press brings no movement of its
        // own.
        pointer.Move(Centre);
        testWorld.RunFrames(1);
        // Home is the state after the first frame; the two end states are reached by playing an
        // attempt to its end.
        if (state != GameState.Home)
        {
            scene.Player.StartGame();
            testWorld.RunFrames(1);
            if (state == GameState.EndWin) GameEvents.PlayerReachedEndOfLevel();
            else GameEvents.PlayerGameOver();
        }
        Assert.Equal(state, GameManager.CurrentState);
        // Set after the state changes, so only the pointer input below could alter it.
        scene.Body.AngularVelocity = Spin;

        pointer.Press(Centre);
        testWorld.RunFrames(1);
        pointer.Move(Centre + new Vector2(40, 25));
        testWorld.RunFrames(2);

        Assert.Equal(Spin, scene.Body.AngularVelocity);
    }

    [Fact]
    public void A_press_during_an_attempt_catches_the_spinning_model_and_holding_still_adds_no_turn()
    {
        using var testWorld = new TestWorld();
        var scene = LevelScene.Build(testWorld);
        var pointer = testWorld.Host.Pointer;
        pointer.Move(Centre);
        testWorld.RunFrames(1);
        scene.Player.StartGame();
        scene.Body.AngularVelocity = Spin;

        pointer.Press(Centre);
        // The first frame sees the press and the others see a held, unmoved pointer, which must
        // leave the body at rest.
        testWorld.RunFrames(3);

        Assert.Equal(Vector3.Zero, scene.Body.AngularVelocity);
    }

    /// <summary>
    /// A drag to the right turns about negative Y and a drag upwards about positive X. The diagonal
    /// (10, 10) gives (1, -1, 0), compared after scaling to length one.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 0, -1, 0)]
    [InlineData(-10, 0, 0, 1, 0)]
    [InlineData(0, 10, 1, 0, 0)]
    [InlineData(0, -10, -1, 0, 0)]
    [InlineData(10, 10, 1, -1, 0)]
    public void A_drag_turns_the_model_about_the_world_down_and_right_axes(float dx, float dy, float x, float y, float z)
    {
        using var testWorld = new TestWorld();
        var scene = LevelScene.Build(testWorld);
        var pointer = testWorld.Host.Pointer;
        pointer.Move(Centre);
        testWorld.RunFrames(1);
        scene.Player.StartGame();
        pointer.Press(Centre);
        // This frame takes in the press, so the move that follows counts as a drag from Centre.
        testWorld.RunFrames(1);

        pointer.Move(Centre + new Vector2(dx, dy));
        // The drag's frame adds the torque; the next frame's physics steps turn the body with it.
        testWorld.RunFrames(2);

        var spin = scene.Body.AngularVelocity;
        // Checked before normalising, because a zero spin would normalise to NaN and fail with a
        // misleading message.
        Assert.True(spin.Length() > 0, "the drag did not turn the model");
        // Only the axis is compared here; the size of the spin depends on the drag length, which
        // has its own test.
        var expected = Vector3.Normalize(new Vector3(x, y, z));
        Assert.True(Vector3.Distance(expected, Vector3.Normalize(spin)) < 1e-4f, $"turned about {spin}, expected {expected}");
    }

    [Theory]
    [InlineData(true, false)] // a press on a button belongs to the UI
    [InlineData(false, true)] // a group that lets the pointer through leaves the press to the model
    public void ADragThatStartsOnUiThatCatchesThePointerNeitherCatchesNorTurnsTheModel(bool blocks, bool turns)
    {
        using var testWorld = new TestWorld();
        var scene = LevelScene.Build(testWorld);
        var canvas = testWorld.Object("Menus");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasGroup>().blocksPointer = blocks;
        var button = testWorld.Object("Pause", canvas.Transform);
        var rect = button.AddComponent<UIRect>();
        // Anchoring to the canvas corner makes anchoredPosition match pointer pixels. The button
        // covers x 140 to 260 and y 170 to 230 around Centre, so the later move to x 400 leaves
        // it.
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.anchoredPosition = Centre;
        rect.size = new Vector2(120, 60);
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        var pointer = testWorld.Host.Pointer;
        pointer.Move(Centre);
        testWorld.RunFrames(1);
        scene.Player.StartGame();
        scene.Body.AngularVelocity = Spin;

        pointer.Press(Centre);
        testWorld.RunFrames(1);
        pointer.Move(Centre + new Vector2(200, 0)); // off the button, still the same press
        testWorld.RunFrames(2);

        // When the press reaches the model, the catch and the drag replace the given spin; when
        // the button takes it, the spin stays exactly as set.
        if (turns) Assert.NotEqual(Spin, scene.Body.AngularVelocity);
        else Assert.Equal(Spin, scene.Body.AngularVelocity);
    }

    [Fact]
    public void A_longer_drag_of_the_same_finger_turns_faster_in_proportion()
    {
        // Each call plays the same press in a fresh world, so the two spins differ only through
        // the 10 and 30 pixel drags.
        var slow = SpinAfterDrag(10);
        var fast = SpinAfterDrag(30);

        Assert.Equal(3 * slow.Y, fast.Y, 4);

        static Vector3 SpinAfterDrag(float pixels)
        {
            using var testWorld = new TestWorld();
            var scene = LevelScene.Build(testWorld);
            var pointer = testWorld.Host.Pointer;
            pointer.Move(Centre);
            testWorld.RunFrames(1);
            scene.Player.StartGame();
            pointer.Press(Centre);
            testWorld.RunFrames(1);
            pointer.Move(Centre + new Vector2(pixels, 0));
            testWorld.RunFrames(2);
            return scene.Body.AngularVelocity;
        }
    }

    [Fact]
    public void StartGame_raises_FirstInput_then_start_cleaning_and_reports_the_LevelIndex()
    {
        using var testWorld = new TestWorld();
        testWorld.Prefs.SetInt("LevelIndex", 12);
        var scene = LevelScene.Build(testWorld);
        testWorld.RunFrames(1);
        var raised = new List<string>();
        PaintableModel? cleaning = null;
        void FirstInput() => raised.Add("FirstInput");
        void StartCleaning(PaintableModel model)
        {
            raised.Add("StartCleaning");
            cleaning = model;
        }
        GameEvents.OnFirstInput += FirstInput;
        GameEvents.OnStartCleaning += StartCleaning;
        // GameEvents outlives this test's world, so the handlers are removed even if StartGame
        // throws; otherwise they would keep hearing events from later tests.
        try
        {
            scene.Player.StartGame();
        }
        finally
        {
            GameEvents.OnFirstInput -= FirstInput;
            GameEvents.OnStartCleaning -= StartCleaning;
        }

        Assert.Equal(["FirstInput", "StartCleaning"], raised);
        Assert.Same(scene.Model, cleaning);
        Assert.Equal(GameState.InGame, GameManager.CurrentState);
        var report = Assert.Single(testWorld.Analytics.Events);
        // The report carries the unwrapped index as text: 12, although the model shown is Level0.
        Assert.Equal(("game_started", "12"), (report.Event, report.Level));
        Assert.Null(report.Properties);
    }

    [Fact]
    public void A_win_wipes_the_model_and_plays_the_win_particles_until_continue()
    {
        using var testWorld = new TestWorld();
        var scene = LevelScene.Build(testWorld);
        testWorld.RunFrames(1);
        scene.Player.StartGame();
        // Starting an attempt leaves the particles off, so the emission seen later comes from the
        // win.
        Assert.False(scene.WinParticles.IsPlaying);

        GameEvents.PlayerReachedEndOfLevel();
        testWorld.RunFrames(5);

        // The test never cleans the model itself; the win takes the dirt from 1 to 0.
        Assert.Equal(0f, scene.Dirt);
        Assert.True(scene.WinParticles.IsEmitting);
        Assert.True(scene.WinParticles.ParticleCount > 0);

        GameEvents.ClickedEndGameContinueButton();

        // No frame runs after the continue, so the particles must be stopped and removed within
        // the event call itself.
        Assert.False(scene.WinParticles.IsPlaying);
        Assert.Equal(0, scene.WinParticles.ParticleCount);
    }
}
