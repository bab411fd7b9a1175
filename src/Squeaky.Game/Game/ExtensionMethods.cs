using System.Numerics;
using Squeaky.Platform.Scene;

namespace Brio;

/// <summary>Operations that extend floats, transforms, arrays and lists.</summary>
public static class ExtensionMethods
{
    public static Vector3 ToVector3(this float f) => new(f, f, f);

    public static void SetPosition(this Transform transform, Transform target) => transform.Position = target.Position;

    public static void SetPositionX(this Transform transform, float x) => transform.Position = transform.Position with { X = x };

    public static void SetPositionY(this Transform transform, float y) => transform.Position = transform.Position with { Y = y };

    public static void SetPositionZ(this Transform transform, float z) => transform.Position = transform.Position with { Z = z };

    public static void SetPositionXY(this Transform transform, float x, float y) =>
        transform.Position = transform.Position with { X = x, Y = y };

    public static void SetLocalPositionX(this Transform transform, float x) =>
        transform.LocalPosition = transform.LocalPosition with { X = x };

    public static void SetLocalPositionXY(this Transform transform, float x, float y) =>
        transform.LocalPosition = transform.LocalPosition with { X = x, Y = y };

    /// <summary>A uniformly chosen element from the world's random source; the array must not be empty.</summary>
    public static T GetRandom<T>(this T[] array) => array[World.Current.Random.Range(0, array.Length)];

    /// <summary>A uniformly chosen element from the world's random source; the list must not be empty.</summary>
    public static T GetRandom<T>(this List<T> list) => list[World.Current.Random.Range(0, list.Count)];
}
