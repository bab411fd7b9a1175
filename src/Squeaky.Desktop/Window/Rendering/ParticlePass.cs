using System.Numerics;
using Raylib_cs;
using Squeaky.Platform.Particles;

namespace Squeaky.Desktop.Window;

/// <summary>
/// Every live particle as a camera-facing sprite, built on the CPU into one reused dynamic vertex buffer. Blended
/// particles of all emitters are sorted together, farthest first; additive ones follow in any order.
/// </summary>
internal sealed unsafe class ParticlePass : IDisposable
{
    /// <summary>
    /// Three floats of position, size, two of corner, softness, disc flag and four of colour: 12
    /// floats, or 48 bytes. WriteQuad and the attribute offsets in Grow must agree with this
    /// layout.
    /// </summary>
    private const int FloatsPerVertex = 12;
    private const int VertexStride = FloatsPerVertex * sizeof(float);
    private const int IndicesPerQuad = 6;

    /// <summary>
    /// Counter-clockwise from the bottom left, so the index pattern 0, 1, 2, 0, 2, 3 in Grow splits
    /// the quad along one diagonal.
    /// </summary>
    private static readonly Vector2[] Corners = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];

    private readonly ShaderProgram _program = new("particle.vs", "particle.fs");
    private readonly int _view;
    private readonly int _projection;
    private readonly uint _vertexArray;
    private uint _vertices;
    private uint _indices;
    /// <summary>
    /// Counted in quads, not vertices or bytes; _vertexData and both GPU buffers are sized from it.
    /// </summary>
    private int _capacity;
    private float[] _vertexData = [];

    // Draw order: blended particles first (sorted by depth), then additive ones.
    private float[] _depths = new float[256];
    /// <summary>
    /// Holds one packed Reference per particle; _depths runs parallel to it, but only for the
    /// blended part.
    /// </summary>
    private long[] _order = new long[256];

    public ParticlePass()
    {
        _view = _program.Location("u_view");
        _projection = _program.Location("u_projection");
        _vertexArray = Rlgl.LoadVertexArray();
        Grow(1024);
    }

    public void Draw(List<ParticleEmitter> emitters, in CameraView view, FrameStats stats)
    {
        var blended = 0;
        var total = 0;
        foreach (var emitter in emitters) total += emitter.Particles.Length;
        stats.LiveParticles = total;
        if (total == 0) return;
        if (_order.Length < total)
        {
            _order = new long[total * 2];
            _depths = new float[total * 2];
        }
        if (_capacity < total) Grow(total * 2);

        for (var e = 0; e < emitters.Count; e++)
        {
            if (emitters[e].additive) continue;
            var particles = emitters[e].Particles;
            for (var p = 0; p < particles.Length; p++)
            {
                // Descending depth: negate, since the sort is ascending.
                _depths[blended] = -Vector3.Dot(particles[p].Position - view.Position, view.Forward);
                _order[blended++] = Reference(e, p);
            }
        }
        new Span<float>(_depths, 0, blended).Sort(new Span<long>(_order, 0, blended));
        var count = blended;
        for (var e = 0; e < emitters.Count; e++)
        {
            if (!emitters[e].additive) continue;
            for (var p = 0; p < emitters[e].Particles.Length; p++) _order[count++] = Reference(e, p);
        }

        for (var i = 0; i < count; i++)
        {
            var emitter = emitters[(int)(_order[i] >> 32)];
            WriteQuad(i, emitter.Particles[(int)_order[i]], emitter);
        }
        fixed (float* data = _vertexData) Rlgl.UpdateVertexBuffer(_vertices, data, count * 4 * VertexStride, 0);

        BeginQuads(view);
        if (blended > 0)
        {
            IndexedDraw.Triangles(0, blended * IndicesPerQuad);
            stats.DrawCalls++;
        }
        if (count > blended)
        {
            Rlgl.SetBlendMode(BlendMode.Additive);
            IndexedDraw.Triangles(blended * IndicesPerQuad, (count - blended) * IndicesPerQuad);
            stats.DrawCalls++;
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
        EndQuads();
    }

    /// <summary>
    /// Draws one sprite of no size, blended and then additive, so a driver that compiles its pipelines on first
    /// use (a software GL does) has them ready before the first particle shows. Nothing reaches the screen.
    /// </summary>
    public void WarmUp(in CameraView view)
    {
        _vertexData.AsSpan(0, 4 * FloatsPerVertex).Clear();
        fixed (float* data = _vertexData) Rlgl.UpdateVertexBuffer(_vertices, data, 4 * VertexStride, 0);
        BeginQuads(view);
        IndexedDraw.Triangles(0, IndicesPerQuad);
        Rlgl.SetBlendMode(BlendMode.Additive);
        IndexedDraw.Triangles(0, IndicesPerQuad);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        EndQuads();
    }

    // Sprites test the depth but leave it as it is, and show from both sides.
    private void BeginQuads(in CameraView view)
    {
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _program.Use();
        Uniforms.Set(_view, view.View);
        Uniforms.Set(_projection, view.Projection);
        Rlgl.EnableVertexArray(_vertexArray);
    }

    private static void EndQuads()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Emitter 2, particle 5 becomes 0x200000005. The uint cast keeps the low half from
    /// sign-extending into the emitter's half; Draw unpacks with a shift by 32 and a cast to int.
    /// </summary>
    private static long Reference(int emitter, int particle) => (long)emitter << 32 | (uint)particle;

    private void WriteQuad(int quad, in Particle particle, ParticleEmitter emitter)
    {
        var disc = emitter.renderMode == ParticleRenderMode.SoftCircle ? 1f : 0f;
        var softness = Math.Clamp(emitter.softness, 0f, 1f);
        var color = particle.Color;
        var data = _vertexData.AsSpan(quad * 4 * FloatsPerVertex, 4 * FloatsPerVertex);
        // A turning square also tumbles: its width follows the cosine of a second, slower angle, as a falling
        // scrap of paper shows its edge. A disc only turns, which changes nothing, so it keeps its corners.
        var turn = Matrix3x2.Identity;
        if (particle.Spin != 0f && disc == 0f)
        {
            var radians = float.DegreesToRadians(particle.Angle);
            var tumble = MathF.Max(0.15f, MathF.Abs(MathF.Cos(radians * 0.62f)));
            turn = Matrix3x2.CreateScale(tumble, 1f) * Matrix3x2.CreateRotation(radians);
        }
        for (var corner = 0; corner < 4; corner++)
        {
            var v = data.Slice(corner * FloatsPerVertex, FloatsPerVertex);
            v[0] = particle.Position.X;
            v[1] = particle.Position.Y;
            v[2] = particle.Position.Z;
            v[3] = particle.Size;
            var offset = Vector2.Transform(Corners[corner], turn);
            v[4] = offset.X;
            v[5] = offset.Y;
            v[6] = softness;
            v[7] = disc;
            v[8] = color.R;
            v[9] = color.G;
            v[10] = color.B;
            v[11] = color.A;
        }
    }

    /// <summary>Makes room for this many sprites: a bigger vertex buffer and the fixed two-triangle index pattern.</summary>
    private void Grow(int quads)
    {
        // Both ids are zero on the first call, from the constructor. The vertex array itself is
        // kept and pointed at the new buffers below.
        if (_vertices != 0) Rlgl.UnloadVertexBuffer(_vertices);
        if (_indices != 0) Rlgl.UnloadVertexBuffer(_indices);
        _capacity = quads;
        _vertexData = new float[quads * 4 * FloatsPerVertex];
        var indices = new uint[quads * IndicesPerQuad];
        ReadOnlySpan<uint> pattern = [0, 1, 2, 0, 2, 3];
        // Each quad shifts the pattern by its four vertices: index 8 is in quad 1, so it becomes 4
        // + 2 = 6.
        for (var i = 0; i < indices.Length; i++) indices[i] = (uint)(i / IndicesPerQuad * 4) + pattern[i % IndicesPerQuad];

        Rlgl.EnableVertexArray(_vertexArray);
        // Null data only reserves the space, which Draw fills later.
        _vertices = Rlgl.LoadVertexBuffer(null, _vertexData.Length * sizeof(float), true);
        // An attribute remembers the vertex buffer bound when it is set, so all three must be set
        // again after each new buffer.
        Rlgl.SetVertexAttribute(0, 4, Rlgl.FLOAT, false, VertexStride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 4, Rlgl.FLOAT, false, VertexStride, 4 * sizeof(float));
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(GpuMesh.ColorSlot, 4, Rlgl.FLOAT, false, VertexStride, 8 * sizeof(float));
        Rlgl.EnableVertexAttribute(GpuMesh.ColorSlot);
        // The vertex array also records the index buffer, so this load has to happen while the
        // array is bound.
        fixed (uint* data = indices) _indices = Rlgl.LoadVertexBufferElement(data, indices.Length * sizeof(uint), false);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(_vertices);
        Rlgl.UnloadVertexBuffer(_indices);
        Rlgl.UnloadVertexArray(_vertexArray);
        _program.Dispose();
    }
}
