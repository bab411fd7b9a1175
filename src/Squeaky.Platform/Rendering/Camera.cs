using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Rendering;

/// <summary>
/// A perspective camera looking along its transform's forward axis. Screen points are in pixels with the origin
/// at the bottom left and y up; viewport points run 0..1; the z of a screen point is the distance along forward.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    /// <summary>
    /// The vertical field of view on a screen wider than tall, in degrees; zero keeps <see cref="fieldOfView"/>.
    /// A wide screen has less height, so a narrower view keeps the subject as large as a tall screen shows it.
    /// </summary>
    public float landscapeFieldOfView;
    public float nearClip = 0.1f;
    public float farClip = 100f;
    public Color clearColor = new(0.53f, 0.75f, 0.95f);

    /// <summary>The camera that the game means by "the main camera".</summary>
    public bool isMain = true;

    public float Aspect => (float)World.Screen.Width / Math.Max(1, World.Screen.Height);

    /// <summary>The vertical field of view for the screen's shape now, in degrees.</summary>
    public float CurrentFieldOfView => World.Screen.Width > World.Screen.Height && landscapeFieldOfView > 0f ? landscapeFieldOfView : fieldOfView;

    /// <summary>World to camera space (x right, y up, z forward).</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position),
            out var view) ? view : Matrix4x4.Identity;

    /// <summary>Camera space to clip space, depth mapped to -1..1 from the near to the far plane.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var f = 1f / MathF.Tan(float.DegreesToRadians(CurrentFieldOfView) * 0.5f);
            var range = farClip - nearClip;
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (farClip + nearClip) / range, 1,
                0, 0, -2 * farClip * nearClip / range, 0);
        }
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(local, 1), ProjectionMatrix);
        var w = clip.W == 0 ? 1e-6f : clip.W;
        return new Vector3((clip.X / w + 1) * 0.5f * World.Screen.Width, (clip.Y / w + 1) * 0.5f * World.Screen.Height, local.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var f = 1f / MathF.Tan(float.DegreesToRadians(CurrentFieldOfView) * 0.5f);
        var ndcX = 2 * screen.X / Math.Max(1, World.Screen.Width) - 1;
        var ndcY = 2 * screen.Y / Math.Max(1, World.Screen.Height) - 1;
        var local = new Vector3(ndcX * screen.Z * Aspect / f, ndcY * screen.Z / f, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new(screen.X / Math.Max(1, World.Screen.Width), screen.Y / Math.Max(1, World.Screen.Height), screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) =>
        new(viewport.X * World.Screen.Width, viewport.Y * World.Screen.Height, viewport.Z);

    public Vector3 WorldToViewportPoint(Vector3 world) => ScreenToViewportPoint(WorldToScreenPoint(world));

    public Vector3 ViewportToWorldPoint(Vector3 viewport) => ScreenToWorldPoint(ViewportToScreenPoint(viewport));

    /// <summary>The ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var near = ScreenToWorldPoint(screen with { Z = nearClip });
        var far = ScreenToWorldPoint(screen with { Z = nearClip + 1 });
        return new Ray(near, Vector3.Normalize(far - near));
    }

    /// <summary>The first active, enabled main camera of the world, or null.</summary>
    public static Camera? MainOf(World world) => world.FindFirst<Camera>(static camera => camera.isMain);
}
