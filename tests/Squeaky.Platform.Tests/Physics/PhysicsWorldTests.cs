/*
 * Tests ray queries against colliders placed in a fresh world, with expected distances worked out
 * from plain geometry. A table drives the single-ray test through each shape, and small helpers
 * attach colliders of known size so that the table's numbers hold. Further tests cover a collider
 * that moves between two queries, and the order and layer filtering of queries that return several
 * hits. Queries follow scene changes directly, with no frame run in between, so the tests also
 * rely on the physics world seeing those changes at once.
 */
using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Hosting;
using Squeaky.Platform.Physics;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Tests.Physics;

public sealed class PhysicsWorldTests
{
    private static (World World, PhysicsWorld Physics) NewWorld() { var w = EngineSystems.NewWorld(); return (w, w.Service<PhysicsWorld>()); }

    /// <summary>
    /// Normalizing keeps hit distances in world units.
    /// </summary>
    private static Ray Along(Vector3 origin, Vector3 direction) => new(origin, Vector3.Normalize(direction));

    /// <summary>
    /// The distances depend on the sizes set by the Add helpers. A sphere of radius 1 seen from z =
    /// -5 is hit at 5 - 1 = 4, the capsule's end lies at y = 2 and so is 3 from y = 5, and the unit
    /// cube's face is at 5 - 0.5 = 4.5. Change a helper's size and these rows must change too.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, int, bool, float> ShapeCases => new()
    {
        // shape, origin, direction, max distance, collider layer, expected hit, expected distance
        { "sphere", new(0, 0, -5), Vector3.UnitZ, 100, 0, true, 4 },
        { "sphere", new(0, 2, -5), Vector3.UnitZ, 100, 0, false, 0 },
        { "sphere", new(0, 1, -5), Vector3.UnitZ, 100, 0, true, 5 },          // grazing the top
        { "sphere", Vector3.Zero, Vector3.UnitZ, 100, 0, false, 0 },          // from inside
        { "sphere", new(0, 0, 5), Vector3.UnitZ, 100, 0, false, 0 },          // behind the origin
        { "sphere", new(0, 0, -5), Vector3.UnitZ, 3.9f, 0, false, 0 },        // beyond the maximum distance
        { "sphere", new(0, 0, -5), Vector3.UnitZ, 100, 2, false, 0 },         // on the layer the default mask skips
        { "box", new(-5, 0.5f, 0), Vector3.UnitX, 100, 0, true, 4 },
        { "box", new(-5, 1.5f, 0), Vector3.UnitX, 100, 0, false, 0 },
        { "box", new(0.2f, 0, 0), Vector3.UnitX, 100, 0, false, 0 },
        { "capsule", new(0, 5, 0), -Vector3.UnitY, 100, 0, true, 3 },         // onto the round end of a 4-high capsule
        { "capsule", new(-5, 0, 0), Vector3.UnitX, 100, 0, true, 4 },
        { "capsule", new(-5, 2.5f, 0), Vector3.UnitX, 100, 0, false, 0 },
        { "mesh", new(0, 0, -5), Vector3.UnitZ, 100, 0, true, 4.5f },         // a unit cube mesh
        { "mesh", new(2, 0, -5), Vector3.UnitZ, 100, 0, false, 0 },
        { "mesh", new(0, 0, -5), Vector3.UnitZ, 4, 0, false, 0 },
    };

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void A_ray_meets_each_collider_shape_where_geometry_says(string shape, Vector3 origin, Vector3 direction,
        float maxDistance, int layer, bool hits, float distance)
    {
        var (world, physics) = NewWorld();
        var obj = world.CreateObject(shape);
        obj.Layer = layer;
        // Any name not listed falls through to the unit cube mesh.
        Collider collider = shape switch
        {
            "sphere" => AddSphere(obj),
            "box" => AddBox(obj),
            "capsule" => AddCapsule(obj),
            _ => AddMesh(obj, MeshBuilder.Box(Vector3.One)),
        };

        var hit = physics.Raycast(Along(origin, direction), out var found, maxDistance);

        Assert.Equal(hits, hit);
        // On a miss there is no hit to compare, so the distance in those rows is a mere filler.
        if (!hits) return;
        Assert.Equal(distance, found.Distance, 3);
        Assert.Same(collider, found.Collider);
        Assert.Equal(origin + Vector3.Normalize(direction) * distance, found.Point, new VectorTolerance(1e-3f));
        // A grazing ray gives a dot product of 0: over the sphere's top the normal is +Y and the
        // ray runs along +Z. The small allowance covers rounding.
        Assert.True(Vector3.Dot(found.Normal, direction) <= 1e-4f, "the normal faces the ray (or grazes it)");
    }

    private static SphereCollider AddSphere(SceneObject obj)
    {
        var c = obj.AddComponent<SphereCollider>();
        c.radius = 1;
        return c;
    }

    private static BoxCollider AddBox(SceneObject obj)
    {
        var c = obj.AddComponent<BoxCollider>();
        c.size = new Vector3(2);
        return c;
    }

    private static CapsuleCollider AddCapsule(SceneObject obj)
    {
        var c = obj.AddComponent<CapsuleCollider>();
        c.radius = 1;
        c.height = 4;
        return c;
    }

    private static MeshCollider AddMesh(SceneObject obj, Mesh mesh)
    {
        // The collider is given no mesh itself, so the hits expected of it depend on the mesh set
        // on the filter here.
        obj.AddComponent<MeshFilter>().mesh = mesh;
        return obj.AddComponent<MeshCollider>();
    }

    [Fact]
    public void A_moved_rotated_and_scaled_mesh_collider_is_hit_where_it_now_is_with_its_texture_coordinate()
    {
        var (world, physics) = NewWorld();
        var obj = world.CreateObject("Crate");
        AddMesh(obj, MeshBuilder.Box(Vector3.One));
        Assert.True(physics.Raycast(Along(new(0, 0, -5), Vector3.UnitZ), out var before));

        obj.Transform.Position = new Vector3(3, 0, 0);
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        obj.Transform.LocalScale = new Vector3(2);
        // The cube is now 2 wide and turned by 45 degrees, so it spans x from about 1.59 to 4.41
        // and the old ray at x = 0 passes it by.
        Assert.False(physics.Raycast(Along(new(0, 0, -5), Vector3.UnitZ), out _));
        Assert.True(physics.Raycast(Along(new(3, 0, -5), Vector3.UnitZ), out var after));

        // The cube's corner now points at the ray: half a diagonal of a 2-wide cube.
        Assert.Equal(5 - MathF.Sqrt(2), after.Distance, 3);
        Assert.True(after.TriangleIndex >= 0);
        Assert.InRange(after.TextureCoord.X, 0, 1);
        Assert.InRange(after.TextureCoord.Y, 0, 1);
        Assert.Equal(4.5f, before.Distance, 3);
    }

    [Fact]
    public void Raycast_all_returns_every_collider_on_the_ray_nearest_first_and_the_mask_filters_layers()
    {
        var (world, physics) = NewWorld();
        for (var i = 0; i < 3; i++)
        {
            var o = world.CreateObject($"S{i}");
            o.Transform.Position = new Vector3(0, 0, i * 3);
            // Sphere i sits on layer i, so the names in the results tell which layers the mask let
            // through.
            o.Layer = i;
            o.AddComponent<SphereCollider>();
        }
        var hits = new List<RaycastHit>();
        physics.RaycastAll(Along(new(0, 0, -5), Vector3.UnitZ), hits, layerMask: ~0);
        Assert.Equal(["S0", "S1", "S2"], hits.Select(h => h.Collider.Name));
        // The same list is passed again without clearing. Expecting two names rather than five
        // shows that the query replaces the old contents.
        physics.RaycastAll(Along(new(0, 0, -5), Vector3.UnitZ), hits);
        Assert.Equal(["S0", "S1"], hits.Select(h => h.Collider.Name)); // layer 2 is skipped by default
        // The mask has bit 1 alone, so the nearer S0 on layer 0 is passed over.
        Assert.True(physics.Raycast(Along(new(0, 0, -5), Vector3.UnitZ), out var only, layerMask: 1 << 1));
        Assert.Equal("S1", only.Collider.Name);
    }
}

/// <summary>
/// Treats two vectors as equal when they lie within the tolerance of each other, for asserting
/// computed points.
/// </summary>
internal sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors that compare equal must share a hash code, and nearness cannot be hashed by value,
    /// so all get the same one.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
