/*
 * Checks the helpers that set single coordinates, move one transform to another and pick random
 * elements. The position tests take their transform from BuildChild, set all three coordinates,
 * change some through a helper and compare the whole vector, so a coordinate changed by mistake
 * shows up.
 */
using System.Numerics;
using Brio;
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Scene;

namespace Squeaky.Game.Tests.Game;

public sealed class ExtensionMethodsTests
{
    [Fact]
    public void A_float_becomes_a_vector_of_three_equal_parts() => Assert.Equal(new Vector3(-2.5f), (-2.5f).ToVector3());

    // The object sits under a moved, turned and scaled parent, so world and local positions differ.
    [Theory]
    [InlineData("X", 1f, 6f, 7f)]
    [InlineData("Y", 5f, 1f, 7f)]
    [InlineData("Z", 5f, 6f, 1f)]
    [InlineData("XY", 1f, 2f, 7f)]
    public void Setting_world_coordinates_keeps_the_others(string coordinates, float x, float y, float z)
    {
        using var testWorld = new TestWorld();
        var transform = BuildChild(testWorld);
        transform.Position = new Vector3(5, 6, 7);

        switch (coordinates)
        {
            case "X": transform.SetPositionX(1); break;
            case "Y": transform.SetPositionY(1); break;
            case "Z": transform.SetPositionZ(1); break;
            case "XY": transform.SetPositionXY(1, 2); break;
        }

        // A world position passes through the parent's turn and scale and back, so rounding is
        // allowed for. Local positions are compared exactly.
        AssertClose(new Vector3(x, y, z), transform.Position);
    }

    [Theory]
    [InlineData("X", 1f, 6f, 7f)]
    [InlineData("XY", 1f, 2f, 7f)]
    public void Setting_local_coordinates_keeps_the_others(string coordinates, float x, float y, float z)
    {
        using var testWorld = new TestWorld();
        var transform = BuildChild(testWorld);
        transform.LocalPosition = new Vector3(5, 6, 7);

        switch (coordinates)
        {
            case "X": transform.SetLocalPositionX(1); break;
            case "XY": transform.SetLocalPositionXY(1, 2); break;
        }

        Assert.Equal(new Vector3(x, y, z), transform.LocalPosition);
        // The world position has to follow the local one through the parent.
        AssertClose(transform.Parent!.TransformPoint(new Vector3(x, y, z)), transform.Position);
    }

    [Fact]
    public void SetPosition_moves_to_the_targets_world_position()
    {
        using var testWorld = new TestWorld();
        var transform = BuildChild(testWorld);
        var target = testWorld.Build(w =>
        {
            var holder = w.CreateObject("Holder");
            holder.Transform.Position = new Vector3(-3, 4, 0);
            var marker = w.CreateObject("Marker", holder.Transform);
            // The holder is neither turned nor scaled, so the marker's world position is the plain
            // sum (-3, 4, 0) + (1, 1, 1) = (-2, 5, 1).
            marker.Transform.LocalPosition = new Vector3(1, 1, 1);
            return marker.Transform;
        });

        transform.SetPosition(target);

        AssertClose(new Vector3(-2, 5, 1), transform.Position);
    }

    [Fact]
    public void Random_elements_come_from_the_collection_and_reach_every_one()
    {
        using var testWorld = new TestWorld();
        string[] array = ["a", "b", "c"];
        List<int> list = [4, 5, 6, 7];

        // With even draws, the chance that 200 picks miss one of three or four elements is far too
        // small to matter, so comparing whole sets is steady.
        var fromArray = Enumerable.Range(0, 200).Select(_ => array.GetRandom()).ToHashSet();
        var fromList = Enumerable.Range(0, 200).Select(_ => list.GetRandom()).ToHashSet();

        Assert.Equal(array.ToHashSet(), fromArray);
        Assert.Equal(list.ToHashSet(), fromList);
    }

    private static Transform BuildChild(TestWorld testWorld) =>
        testWorld.Build(w =>
        {
            // The quarter turn about Y swaps the X and Z axes and the scale doubles lengths: local
            // (1, 0, 0) lands at world (10, -2, 1). A helper that mixed up local and world values
            // would therefore give a clearly different result.
            var parent = w.CreateObject("Parent");
            parent.Transform.Position = new Vector3(10, -2, 3);
            parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
            parent.Transform.LocalScale = new Vector3(2);
            return w.CreateObject("Child", parent.Transform).Transform;
        });

    /// <summary>
    /// Allows a distance of 0.0001 over the whole vector, not per coordinate.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
