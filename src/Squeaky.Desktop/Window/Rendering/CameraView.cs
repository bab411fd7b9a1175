using System.Numerics;
using Squeaky.Platform.Rendering;
using PlatformColor = Squeaky.Platform.Core.Color;

namespace Squeaky.Desktop.Window;

/// <summary>What one frame sees through the main camera, worked out once for every pass.</summary>
internal readonly struct CameraView
{
    private static readonly PlatformColor WarmWhite = new(1f, 0.96f, 0.89f);

    public CameraView(Camera camera)
    {
        var transform = camera.Transform;
        View = camera.ViewMatrix;
        Projection = camera.ProjectionMatrix;
        ViewProjection = View * Projection;
        Position = transform.Position;
        Forward = transform.Forward;
        Right = transform.Right;
        Up = transform.Up;
        var tanHalfHeight = MathF.Tan(float.DegreesToRadians(camera.CurrentFieldOfView) * 0.5f);
        TanHalfFov = new Vector2(tanHalfHeight * camera.Aspect, tanHalfHeight);
        FarClip = camera.farClip;
        Zenith = camera.clearColor;
        Horizon = PlatformColor.Lerp(camera.clearColor, WarmWhite, 0.78f);
    }

    public Matrix4x4 View { get; }
    public Matrix4x4 Projection { get; }
    public Matrix4x4 ViewProjection { get; }
    public Vector3 Position { get; }
    public Vector3 Forward { get; }
    public Vector3 Right { get; }
    public Vector3 Up { get; }

    /// <summary>Tangent of half the horizontal and vertical field of view.</summary>
    public Vector2 TanHalfFov { get; }

    public float FarClip { get; }

    /// <summary>The sky straight up: the camera's clear colour.</summary>
    public PlatformColor Zenith { get; }

    /// <summary>The sky at the horizon, a paler and warmer mix; far surfaces fade towards it.</summary>
    public PlatformColor Horizon { get; }
}
