/*
 * Fills the background with a single triangle whose corners never change, so its buffer is
 * uploaded once in the constructor. Draw passes the camera's axes, field of view and two colours
 * as uniforms, and no matrix. SceneRenderer calls it between the opaque and the see-through
 * meshes, so that the latter blend over a finished sky.
 */
using System.Numerics;
using Raylib_cs;

namespace Squeaky.Desktop.Window;

/// <summary>
/// The background: one screen-covering triangle shaded from the horizon colour up to the camera's clear colour.
/// It sits at the far plane and is drawn after the opaque surfaces, so the depth test spares every pixel they cover.
/// </summary>
internal sealed unsafe class SkyPass : IDisposable
{
    private readonly ShaderProgram _program = new("sky.vs", "sky.fs");
    private readonly uint _vertexArray;
    private readonly uint _vertices;
    private readonly int _forward;
    private readonly int _right;
    private readonly int _up;
    private readonly int _tanHalfFov;
    private readonly int _zenith;
    private readonly int _horizon;

    public SkyPass()
    {
        _forward = _program.Location("u_cameraForward");
        _right = _program.Location("u_cameraRight");
        _up = _program.Location("u_cameraUp");
        _tanHalfFov = _program.Location("u_tanHalfFov");
        _zenith = _program.Location("u_zenithColor");
        _horizon = _program.Location("u_horizonColor");

        // The triangle reaches past the clip square of -1 to 1: its long edge runs along x + y = 2
        // and just touches the corner (1, 1). One triangle so covers the screen without a diagonal
        // seam.
        ReadOnlySpan<Vector2> corners = [new(-1, -1), new(3, -1), new(-1, 3)];
        _vertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vertexArray);
        fixed (Vector2* data = corners) _vertices = Rlgl.LoadVertexBuffer(data, corners.Length * sizeof(Vector2), false);
        // A stride of 0 tells OpenGL the two-float corners are tightly packed.
        Rlgl.SetVertexAttribute(GpuMesh.PositionSlot, 2, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(GpuMesh.PositionSlot);
        Rlgl.DisableVertexArray();
    }

    public void Draw(in CameraView view, FrameStats stats)
    {
        Rlgl.EnableDepthTest();
        // The sky leaves no depth behind, so later passes are tested against the surfaces alone.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _program.Use();
        Uniforms.Set(_forward, view.Forward);
        Uniforms.Set(_right, view.Right);
        Uniforms.Set(_up, view.Up);
        Uniforms.Set(_tanHalfFov, view.TanHalfFov);
        Uniforms.SetRgb(_zenith, view.Zenith);
        Uniforms.SetRgb(_horizon, view.Horizon);
        Rlgl.EnableVertexArray(_vertexArray);
        Rlgl.DrawVertexArray(0, 3);
        stats.DrawCalls++;
        Rlgl.DisableVertexArray();
        // Depth writes and culling are put back for the next pass. The depth test stays on;
        // SceneRenderer switches it off before the UI.
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(_vertices);
        Rlgl.UnloadVertexArray(_vertexArray);
        _program.Dispose();
    }
}
