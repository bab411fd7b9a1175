/*
 * Drives MousePainter through whole frames of a headless world and reads the outcome from the
 * recorded strokes and the painter's position. In pointer mode a press casts a ray from the
 * camera, moves the painter to the hit and paints there; in forward mode the painter casts from
 * its own position and stays put. AddPainter builds the component in a PainterScene and empties
 * the command record, so what a test counts comes from its own frames. Input goes in through the
 * test host's pointer and takes effect only when RunFrames is called.
 */
using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Physics;

namespace Squeaky.Game.Tests.Painter;

public sealed class MousePainterTests
{
    /// <summary>
    /// The test screen is 200 by 200, so this is its middle and the ray runs straight along +z into
    /// the box; Corner sends the ray past it.
    /// </summary>
    private static readonly Vector2 Centre = new(100, 100);
    private static readonly Vector2 Corner = new(2, 2);
    /// <summary>
    /// A spot off the ray to the model, so a position still equal to it proves that the painter was
    /// not moved.
    /// </summary>
    private static readonly Vector3 Away = new(7, 7, 7);

    private static MousePainter AddPainter(PainterScene scene, bool pointerMode, bool singleClick = false)
    {
        var painter = scene.Test.Build(w =>
        {
            var obj = w.CreateObject("Brush");
            obj.Transform.Position = Away;
            var p = obj.AddComponent<MousePainter>();
            p.cam = scene.Camera;
            p.mouseSingleClick = singleClick;
            p.radius = 0.25f;
            return p;
        });
        painter.ControleCleaner = pointerMode;
        // Prepare comes last because it clears the record, and a stroke needs the textures it
        // creates.
        scene.Prepare();
        return painter;
    }

    /// <summary>
    /// The pointer is held for four frames, giving one stroke for a single click and four
    /// otherwise; the two frames after the release must add none.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 4)]
    public void Pointer_mode_paints_once_per_press_or_in_every_held_frame(bool singleClick, int strokes)
    {
        using var scene = new PainterScene();
        AddPainter(scene, pointerMode: true, singleClick);

        scene.Test.Host.Pointer.Press(Centre);
        scene.Test.RunFrames(4);
        scene.Test.Host.Pointer.Release();
        scene.Test.RunFrames(2);

        var painted = scene.Strokes();
        Assert.Equal(strokes, painted.Count);
        // The front face of the box, straight ahead of the camera, in the painter's own colour.
        Assert.All(painted, s =>
        {
            var centre = (Vector4)s.Properties["_PainterPosition"];
            Assert.Equal(-0.5f, centre.Z, 1e-4f);
            Assert.Equal(new Color(0, 0, 0, 0), s.Properties["_PainterColor"]);
            Assert.Equal(0.25f, s.Properties["_Radius"]);
        });
    }

    [Fact]
    public void Pointer_mode_moves_to_the_hit_even_when_the_hit_object_cannot_be_painted()
    {
        using var scene = new PainterScene();
        scene.Test.Build(w =>
        {
            var wall = w.CreateObject("Wall");
            // The wall stands between the camera at -5 and the model's front face at -0.5, so it
            // takes the hit; its own front face is at -2.5.
            wall.Transform.Position = new Vector3(0, 0, -2);
            return wall.AddComponent<BoxCollider>();
        });
        var painter = AddPainter(scene, pointerMode: true);

        scene.Test.Host.Pointer.Press(Centre);
        scene.Test.RunFrames(1);

        Assert.Equal(-2.5f, painter.Transform.Position.Z, 1e-4f);
        Assert.Empty(scene.Strokes());
    }

    /// <summary>
    /// Each row misses for a different reason: the first ray passes beside the model, the second
    /// goes through it because of its layer.
    /// </summary>
    public static TheoryData<string, Vector2, int> PointerMisses => new()
    {
        { "nothing under the pointer", Corner, PainterScene.ModelLayer },
        { "the model on the layer that raycasts skip", Centre, PhysicsWorld.IgnoreRaycastLayer },
    };

    [Theory]
    [MemberData(nameof(PointerMisses))]
    public void A_pointer_ray_that_hits_nothing_does_nothing_not_even_a_move(string why, Vector2 pointer, int modelLayer)
    {
        using var scene = new PainterScene(modelLayer);
        var painter = AddPainter(scene, pointerMode: true);

        scene.Test.Host.Pointer.Press(pointer);
        scene.Test.RunFrames(3);

        Assert.True(painter.Transform.Position == Away, why);
        Assert.Empty(scene.Strokes());
    }

    [Fact]
    public void Pointer_mode_does_not_reach_beyond_one_hundred_units()
    {
        using var scene = new PainterScene();
        // The front face is now at z = 99.5, which is 104.5 from the camera at -5 and so just out
        // of reach.
        scene.Model.Transform.Position = new Vector3(0, 0, 100);
        var painter = AddPainter(scene, pointerMode: true);

        scene.Test.Host.Pointer.Press(Centre);
        scene.Test.RunFrames(2);

        Assert.Equal(Away, painter.Transform.Position);
        Assert.Empty(scene.Strokes());
    }

    [Fact]
    public void Forward_mode_paints_every_frame_without_input_far_away_and_never_moves()
    {
        using var scene = new PainterScene();
        var painter = AddPainter(scene, pointerMode: false);
        // The start is 249.5 units before the front face, well past the pointer mode's limit, and
        // x = 0.1 shows that the ray leaves from the painter and not from the camera.
        var start = new Vector3(0.1f, 0, -250);
        painter.Transform.Position = start;

        scene.Test.RunFrames(5);

        Assert.Equal(5, scene.Strokes().Count);
        Assert.Equal(start, painter.Transform.Position);
        var hit = (Vector4)scene.Strokes()[0].Properties["_PainterPosition"];
        Assert.Equal(new Vector4(0.1f, 0, -0.5f, 0), hit);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(7)]
    public void Forward_mode_sees_layer_six_only(int modelLayer)
    {
        using var scene = new PainterScene(modelLayer);
        var painter = AddPainter(scene, pointerMode: false);
        painter.Transform.Position = new Vector3(0, 0, -3);

        // Forward mode must ignore the press as well; if it fell back to the pointer ray, the
        // painter could move or paint.
        scene.Test.Host.Pointer.Press(Centre);
        scene.Test.RunFrames(3);

        Assert.Empty(scene.Strokes());
    }

    [Fact]
    public void A_forward_hit_on_a_collider_without_a_paintable_paints_nothing()
    {
        using var scene = new PainterScene();
        var painter = AddPainter(scene, pointerMode: false);
        painter.Transform.Position = new Vector3(0, 0, -3);
        // The stand is a child of the model, so a Paintable exists on the parent but not on the
        // object that is hit.
        var stand = scene.Test.Build(w =>
        {
            var box = w.CreateObject("Stand", scene.Model.Transform);
            return box.AddComponent<BoxCollider>();
        });
        // With the model's own collider off and the stand on the painted layer, the stand is the
        // only thing the forward ray can hit.
        scene.Model.GetComponent<MeshCollider>()!.Enabled = false;
        stand.SceneObject.Layer = PainterScene.ModelLayer;

        scene.Test.RunFrames(2);

        Assert.Empty(scene.Strokes());
    }
}
