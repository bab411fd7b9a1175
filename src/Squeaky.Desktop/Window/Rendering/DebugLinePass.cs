/*
 * Draws the lines with the camera's matrices swapped into rlgl, then puts the previous matrices
 * back and leaves depth testing off; an empty list changes nothing.
 */
using System.Numerics;
using Raylib_cs;
using Squeaky.Platform.Scene;

namespace Squeaky.Desktop.Window;

/// <summary>The world's debug lines in 3D through rlgl's line batch, depth-tested against the scene.</summary>
internal static class DebugLinePass
{
    public static void Draw(IReadOnlyList<DebugLine> lines, in CameraView view, FrameStats stats)
    {
        if (lines.Count == 0) return;
        // Flushes what was batched earlier, which would otherwise be drawn with the camera's
        // matrices.
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        // rlgl keeps column-vector matrices.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        Rlgl.EnableDepthTest();
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            Raylib.DrawLine3D(line.From, line.To, ColorBytes.From(line.Color));
        }
        // The lines are only queued until this flush, so it must come before the depth test and
        // matrices change back.
        Rlgl.DrawRenderBatchActive();
        stats.DrawCalls++;
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }
}
