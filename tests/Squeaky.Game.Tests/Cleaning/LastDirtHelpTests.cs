using System.Numerics;
using Squeaky.Game.Settings;
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

namespace Squeaky.Game.Tests.Cleaning;

/// <summary>The glow of the last grime and the turn arrow, on a cleaning scene whose spray sits at +X.</summary>
public sealed class LastDirtHelpTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly CleaningScene _scene;
    private readonly TurnArrow _arrow;
    private readonly Image _arrowImage;
    private readonly Material _material = new("Grime", Material.GrimeShader);

    public LastDirtHelpTests()
    {
        // A threshold of 1 keeps an attempt running until no dirt is left, so cleaning 28 of 32
        // columns does not end it with a win.
        _scene = CleaningScene.Build(_world, new CleaningSetup { MinCompletionToWin = 1f });
        (_arrow, _arrowImage) = _world.Build(world =>
        {
            world.CreateObject("Glow").AddComponent<DirtGlow>();
            var arrowObject = world.CreateObject("TurnArrow");
            arrowObject.AddComponent<UIRect>();
            var image = arrowObject.AddComponent<Image>();
            return (arrowObject.AddComponent<TurnArrow>().With("spray", _scene.Spray), image);
        });
        _world.RunFrames(1);
        // The renderer joins the model after the first frame has run, so the glow has to pick up
        // this material later than that frame.
        _scene.Model.SceneObject.AddComponent<MeshRenderer>().material = _material;
    }

    public void Dispose() => _world.Dispose();

    private GameSettings Settings => _world.World.Service<GameSettings>();

    private float Glow => _material.GetFloat(DirtGlow.GlowProperty);

    private float GlowTime => _material.GetFloat(DirtGlow.GlowTimeProperty);

    /// <summary>
    /// On 32 columns, 24 is 75 % and 26 is 81.25 %, which puts the two counts on either side of the
    /// 80 % limit.
    /// </summary>
    [Theory]
    [InlineData(24, true)] // 75 % clean: not yet
    [InlineData(26, true)]
    [InlineData(26, false)]
    public void The_last_grime_glows_from_80_percent_clean_unless_the_help_is_off(int cleanedColumns, bool help)
    {
        Settings.SetLastDirtHelp(help);
        _scene.StartAttempt();
        _scene.CleanColumns(cleanedColumns);

        // Thirty frames are one second, enough for the glow to fade in fully, so the value can be
        // compared with exactly 1.
        _world.RunFrames(30);

        var expected = help && cleanedColumns >= 26 ? 1f : 0f;
        Assert.Equal(expected, Glow);
    }

    [Fact]
    public void The_glow_fades_out_when_the_attempt_ends()
    {
        _scene.StartAttempt();
        _scene.CleanColumns(28);
        _world.RunFrames(30);
        // Confirms that the glow was fully on, since the 0 at the end would otherwise also pass
        // for a glow that never started.
        Assert.Equal(1f, Glow);

        GameEvents.PlayerGameOver();
        _world.RunFrames(30);

        Assert.Equal(0f, Glow);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Reduced_motion_holds_the_pulse_still(bool reducedMotion, bool pulses)
    {
        Settings.SetReducedMotion(reducedMotion);
        _scene.StartAttempt();
        _scene.CleanColumns(28);
        _world.RunFrames(30);
        // Sampled once the glow is full, so the comparison covers the pulse clock alone. Reduced
        // motion stops that clock but leaves the glow strength at 1.
        var before = GlowTime;

        _world.RunFrames(30);

        Assert.Equal(1f, Glow);
        Assert.Equal(pulses, GlowTime > before);
    }

    [Theory]
    // The dirt left is on the model's -Y side; turned about Z it faces the spray at +X or away from it.
    [InlineData(90f, true, 20, TurnDirection.None)] // the dirty side faces the spray
    [InlineData(-90f, true, 20, TurnDirection.Left)] // it faces away: turn it round
    [InlineData(-90f, false, 20, TurnDirection.None)] // help switched off
    [InlineData(-90f, true, 10, TurnDirection.None)] // too early: every side is still dirty
    public void The_arrow_shows_only_while_the_dirtiest_side_faces_away(float turnDegrees, bool help,
        int cleanedColumns, TurnDirection expected)
    {
        Settings.SetLastDirtHelp(help);
        // Turning the -Y side by 90 degrees about Z brings it to +X, where the spray is; turning
        // it by -90 brings it to -X, facing away.
        _scene.Player.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turnDegrees * MathF.PI / 180f);
        _scene.StartAttempt();
        _scene.CleanColumns(cleanedColumns);

        _world.RunFrames(12);

        Assert.Equal(expected, _arrow.Direction);
        Assert.Equal(expected != TurnDirection.None, _arrowImage.Enabled);
    }

    [Fact]
    public void The_arrow_hides_when_the_attempt_ends()
    {
        _scene.Player.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        _scene.StartAttempt();
        _scene.CleanColumns(20);
        _world.RunFrames(12);
        // The arrow must be showing first, or the hidden state below would prove nothing. It then
        // goes within one frame, where the glow is given time to fade.
        Assert.NotEqual(TurnDirection.None, _arrow.Direction);

        GameEvents.PlayerGameOver();
        _world.RunFrames(1);

        Assert.Equal(TurnDirection.None, _arrow.Direction);
        Assert.False(_arrowImage.Enabled);
    }

    /// <summary>
    /// The first vector is the dirty side's direction, the second the spray's, with -Z towards the
    /// viewer. When they are exactly opposite no single turning axis follows from them, and the
    /// last row fixes the answer as a turn to the left.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 0f, 0f, TurnDirection.None)] // already facing the spray
    [InlineData(-0.7f, 0f, -0.7f, 1f, 0f, 0f, TurnDirection.Right)] // back left, spray to the right: drag right
    [InlineData(0.7f, 0f, -0.7f, -1f, 0f, 0f, TurnDirection.Left)]
    [InlineData(0f, 0.7f, 0.7f, 0f, 0f, -1f, TurnDirection.Down)] // top of the back, spray in front: drag down
    [InlineData(0f, -0.7f, 0.7f, 0f, 0f, -1f, TurnDirection.Up)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f, TurnDirection.Left)] // straight behind: about the vertical
    public void The_arrow_points_the_drag_that_turns_the_side_into_the_spray(float sx, float sy, float sz,
        float tx, float ty, float tz, TurnDirection expected)
    {
        Assert.Equal(expected, TurnArrow.DirectionFor(new Vector3(sx, sy, sz), new Vector3(tx, ty, tz), shown: false));
    }

    [Theory]
    [InlineData(false, TurnDirection.None)]
    [InlineData(true, TurnDirection.Right)]
    public void A_shown_arrow_stays_until_the_side_has_come_well_round(bool shown, TurnDirection expected)
    {
        // This side is about 84 degrees away from the spray at +X. That is too close to bring up a
        // hidden arrow but too far to drop one already shown, which keeps the arrow from
        // flickering around a single limit.
        var almostFacing = new Vector3(0.1f, 0f, -1f);

        Assert.Equal(expected, TurnArrow.DirectionFor(almostFacing, Vector3.UnitX, shown));
    }

    [Theory]
    // A model of radius 100 at the middle of a 1280 x 720 screen; the arrow is 72 across, 18 from the outline.
    [InlineData(TurnDirection.Left, 640, 360, 640 - 100 - 18 - 36, 360)]
    [InlineData(TurnDirection.Right, 640, 360, 640 + 100 + 18 + 36, 360)]
    [InlineData(TurnDirection.Up, 640, 360, 640, 360 + 100 + 18 + 36)]
    [InlineData(TurnDirection.Down, 640, 360, 640 - 154 * 0.7071f, 360 - 154 * 0.7071f)] // below on the left, clear of the nozzle
    // A model near an edge: the arrow stays on the screen, the margin away from the edge.
    [InlineData(TurnDirection.Right, 1200, 360, 1280 - 18 - 36, 360)]
    [InlineData(TurnDirection.Up, 640, 700, 640, 720 - 18 - 36)]
    public void The_arrow_sits_beside_the_models_outline_and_inside_the_screen(TurnDirection direction, float cx, float cy,
        float x, float y)
    {
        var at = TurnArrow.Beside(direction, new Vector2(cx, cy), 100f, 36f, 18f, new Vector2(1280, 720));

        Assert.Equal(x, at.X, 2);
        Assert.Equal(y, at.Y, 2);
    }
}
