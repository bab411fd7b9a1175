/*
 * Checks the object tree of a World: lookups by component and path, copying with Instantiate,
 * scene reloads, and transform changes. The tests tag objects with Marker labels, or attach a
 * HookRecorder where the hooks that ran matter, and then compare names, references or journals.
 * Copy tests look at both sides, since a copy must point at its own parts while the source keeps
 * its references. Poses are compared to a few decimals wherever rotation brings in rounding.
 */
using System.Numerics;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Tests.Scene;

public sealed class HierarchyTests
{
    /// <summary>
    /// Holds one field for each shape of reference that Instantiate has to redirect: a component, a
    /// scene object, a list and a dictionary. The label tells markers apart in lookups.
    /// </summary>
    private sealed class Marker : Component
    {
        public string label = "";
        public Marker? partner;
        public SceneObject? target;
        public List<Marker> friends = [];
        public Dictionary<string, Marker> byName = [];
    }

    private static Marker Mark(SceneObject obj, string label)
    {
        var m = obj.AddComponent<Marker>();
        m.label = label;
        return m;
    }

    [Fact]
    public void Lookups_over_descendants_go_depth_first_self_first_and_skip_inactive_objects()
    {
        var world = new World();
        var root = world.CreateObject("Root");
        var a = world.CreateObject("A", root.Transform);
        var a1 = world.CreateObject("A1", a.Transform);
        var b = world.CreateObject("B", root.Transform);
        var hidden = world.CreateObject("Hidden", root.Transform);
        var c = world.CreateObject("C", root.Transform);
        Mark(root, "root");
        // A1 is marked before its parent A, so a lookup that followed the order in which
        // components were added would return a1 first and fail.
        Mark(a1, "a1");
        Mark(a, "a");
        Mark(b, "b");
        Mark(hidden, "hidden");
        Mark(c, "c");
        hidden.SetActive(false);

        Assert.Equal(["root", "a", "a1", "b", "c"], root.GetComponentsInChildren<Marker>().Select(m => m.label));
        Assert.Equal("root", root.GetComponentInChildren<Marker>()!.label);
        Assert.Equal("a", a.GetComponentInChildren<Marker>()!.label);
        // Being the starting point earns no exception: an inactive object does not find even its
        // own component unless includeInactive is passed.
        Assert.Null(hidden.GetComponentInChildren<Marker>());
        Assert.Contains("hidden", root.GetComponentsInChildren<Marker>(includeInactive: true).Select(m => m.label));
        Assert.Equal(["root", "a", "a1", "b", "c"], world.FindAll<Marker>().Select(m => m.label));
        Assert.Equal("root", world.FindFirst<Marker>()!.label);
        root.GetComponent<Marker>()!.Enabled = false;
        // With root's marker disabled, FindFirst moves on to the next one in depth-first order. A
        // disabled component is skipped although its object is still active.
        Assert.Equal("a", world.FindFirst<Marker>()!.label);
        Assert.Same(a1, world.FindByPath("Root/A/A1"));
        Assert.Null(world.FindByPath("Root/A/Missing"));
    }

    [Fact]
    public void Instantiate_copies_the_hierarchy_keeps_local_transforms_and_points_inner_references_at_the_copies()
    {
        var world = new World();
        var template = world.CreateTemplate("Car");
        template.Transform.LocalPosition = new Vector3(1, 2, 3);
        template.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        template.Transform.LocalScale = new Vector3(2);
        var wheel = world.CreateObject("Wheel", template.Transform);
        wheel.Layer = 5;
        var body = Mark(template, "body");
        var wheelMarker = Mark(wheel, "wheel");
        // This marker lives outside the template, so no copy of it is made and references to it
        // must survive copying unchanged.
        var outside = Mark(world.CreateObject("Outside"), "outside");
        body.partner = wheelMarker;
        body.target = wheel;
        body.friends = [wheelMarker, outside];
        body.byName = new() { ["w"] = wheelMarker };

        var parent = world.CreateObject("Holder");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var copy = world.Instantiate(template, parent.Transform);

        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.Equal(template.Transform.LocalRotation, copy.Transform.LocalRotation);
        Assert.Equal(new Vector3(2), copy.Transform.LocalScale);
        // Holder is neither turned nor scaled, so the world position is its own plus the local
        // one: 10 + 1 = 11 on X, with 2 and 3 unchanged.
        Assert.Equal(new Vector3(11, 2, 3), copy.Transform.Position);
        var copiedBody = copy.GetComponent<Marker>()!;
        var copiedWheel = copy.Find("Wheel")!;
        Assert.Equal(5, copiedWheel.Layer);
        Assert.NotSame(body, copiedBody);
        Assert.Same(copiedWheel.GetComponent<Marker>(), copiedBody.partner);
        Assert.Same(copiedWheel, copiedBody.target);
        // The list has to be a new one. If it were shared, redirecting its first entry to the
        // copied wheel would also change the template's list.
        Assert.NotSame(body.friends, copiedBody.friends);
        Assert.Same(copiedWheel.GetComponent<Marker>(), copiedBody.friends[0]);
        Assert.Same(outside, copiedBody.friends[1]);
        Assert.Same(copiedWheel.GetComponent<Marker>(), copiedBody.byName["w"]);
        Assert.Same(wheelMarker, body.partner); // the template is untouched
        Assert.DoesNotContain(template, world.Roots);
    }

    [Theory]
    [InlineData("Box")]
    [InlineData("Box/Lid")]
    [InlineData("Box/Lid/Knob")]
    public void Instantiating_an_object_under_itself_copies_it_as_it_was(string parentPath)
    {
        var world = new World();
        var box = world.CreateObject("Box");
        var lid = world.CreateObject("Lid", box.Transform);
        world.CreateObject("Knob", lid.Transform);
        // The knob points back up at the box, so the copy has a reference from a descendant to its
        // root that must be redirected too.
        var knob = Mark(lid.Transform.GetChild(0).SceneObject, "knob");
        knob.target = box;

        // The new parent is the copied object or one of its descendants. Copying must therefore
        // not pick up the new copy as a child of its source, or the result would contain itself.
        var copy = world.Instantiate(box, world.FindByPath(parentPath)!.Transform);

        Assert.Equal(["Lid"], copy.Transform.Children.Select(c => c.SceneObject.Name));
        var copiedKnob = copy.Transform.GetChild(0).GetChild(0);
        // This matters most in the Box/Lid/Knob case, where the copy hangs under the source knob:
        // the copied knob must still have no children.
        Assert.Equal(0, copiedKnob.ChildCount);
        Assert.Same(copy, copiedKnob.SceneObject.GetComponent<Marker>()!.target);
        // The copy keeps the name Box, so under Box/Lid its path reads Box/Lid/Box.
        Assert.Equal($"{parentPath}/Box", copy.Path);
    }

    [Fact]
    public void Instantiated_components_wake_at_once_but_templates_never_run_hooks()
    {
        var world = new World();
        var template = world.CreateTemplate("T");
        var recorder = template.AddComponent<HookRecorder>();
        world.RunFrame(0.01f);
        // A whole frame has passed and even Awake is missing, so templates are left out of waking
        // as well as of the frame hooks.
        Assert.Empty(recorder.journal);

        var copy = world.Instantiate(template).GetComponent<HookRecorder>()!;
        // Both hooks have run by the time Instantiate returns, while Start waits for the next
        // frame.
        Assert.Equal(["Awake", "OnEnable"], copy.journal);
        Assert.NotSame(recorder.journal, copy.journal);
        world.RunFrame(0.01f);
        Assert.Equal(["Awake", "OnEnable", "Start", "EarlyUpdate", "Update", "LateUpdate"], copy.journal);
        Assert.Empty(recorder.journal);
    }

    [Fact]
    public void Reloading_a_scene_destroys_its_objects_and_keeps_the_ones_marked_to_survive()
    {
        var world = new World();
        var builds = 0;
        HookRecorder? firstSceneRecorder = null;
        world.Scenes.Add(new SceneSource("main", w =>
        {
            builds++;
            var r = w.CreateObject("Level").AddComponent<HookRecorder>();
            // The builder runs twice, and ??= keeps the recorder of the first run, the one that
            // the reload must destroy.
            firstSceneRecorder ??= r;
        }));
        world.LoadSceneNow(0);
        var keeper = world.CreateObject("Keeper");
        keeper.KeepAcrossLoads();
        world.RunFrame(0.01f);

        world.LoadScene(0);
        Assert.Equal(1, builds); // loads wait for the end of the frame
        world.RunFrame(0.01f);

        Assert.Equal(2, builds);
        Assert.Equal(0, world.LoadedSceneIndex);
        Assert.False(firstSceneRecorder!.IsAlive);
        Assert.Contains("OnDisable", firstSceneRecorder.journal);
        Assert.True(keeper.ActiveInHierarchy && !keeper.IsDestroyed);
        // Sorting the names keeps the check free of the order of the roots. A single Level shows
        // that the old one left when the new one was built.
        Assert.Equal(["Keeper", "Level"], world.Roots.Select(r => r.Name).Order());
    }

    [Fact]
    public void Rotating_about_a_point_moves_and_turns_the_object()
    {
        var world = new World();
        var t = world.CreateObject("T").Transform;
        t.Position = new Vector3(1, 0, 0);
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);

        // A right-handed turn about +Y carries +X to -Z.
        Assert.Equal(0, t.Position.X, 5);
        Assert.Equal(-1, t.Position.Z, 5);
        // Forward begins as +Z, and the same quarter turn carries +Z to +X, so the object turned
        // as well as moved.
        Assert.Equal(1, t.Forward.X, 5);
    }

    [Fact]
    public void Reparenting_can_keep_the_world_pose()
    {
        var world = new World();
        var parent = world.CreateObject("P").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.Rotate(Vector3.UnitY, 90);
        parent.LocalScale = new Vector3(2);
        var child = world.CreateObject("C").Transform;
        child.Position = new Vector3(1, 2, 3);

        // The local pose must be worked out anew to keep the world pose. The offset from the
        // parent is (-4, 2, 3); undoing the quarter turn gives (-3, 2, -4), and halving it for the
        // parent's scale gives a local position of (-1.5, 1, -2).
        child.SetParent(parent, worldPositionStays: true);

        Assert.Equal(1, child.Position.X, 4);
        Assert.Equal(2, child.Position.Y, 4);
        Assert.Equal(3, child.Position.Z, 4);
        // World scale 1 under a parent scaled by 2 needs a local scale of 0.5.
        Assert.Equal(0.5f, child.LocalScale.X, 4);
    }
}
