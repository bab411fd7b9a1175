using Raylib_cs;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Rendering.Gpu;
using Material = Squeaky.Platform.Rendering.Material;
using Mesh = Squeaky.Platform.Rendering.Mesh;
using Shader = Squeaky.Platform.Rendering.Gpu.Shader;

namespace Squeaky.Desktop.Window;

/// <summary>
/// Runs GPU work on the window's OpenGL 3.3 context: render textures are colour textures with a framebuffer
/// each (no depth), draws lay meshes out in texture space, blits fill the whole target with one triangle.
/// Programs, framebuffers and mesh buffers are made on first use and kept, so repeated work creates nothing.
/// Works between frames or inside one; it leaves raylib's state as it found it.
/// </summary>
internal sealed unsafe class GlGraphicsDevice : IGraphicsDevice, IDisposable
{
    // GL names that rlgl takes as plain integers.
    private const int TextureMinFilter = 0x2801;
    private const int TextureMagFilter = 0x2800;
    private const int TextureWrapS = 0x2802;
    private const int TextureWrapT = 0x2803;
    private const int FilterNearest = 0x2600;
    private const int FilterLinear = 0x2601;
    private const int WrapClamp = 0x812F;
    private const uint GlTriangles = 0x0004;
    private const int BlendOne = 1;
    private const int BlendMax = 0x8008;

    private static readonly int MainTextureId = Material.PropertyToId(Material.MainTexture);
    private static readonly int PrepareUvId = Material.PropertyToId("_PrepareUV");

    private readonly Dictionary<RenderTexture, Target> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, GpuProgram> _programs = new(StringComparer.Ordinal);
    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly TextureUploads _uploads = new();
    private readonly Func<ITexture, uint> _textureId;
    private readonly delegate* unmanaged<uint, int, int, void> _drawArrays;
    private readonly uint _emptyVertexArray;
    private int _uploadFrame;

    private readonly record struct Target(uint Framebuffer, uint Texture);

    public GlGraphicsDevice()
    {
        _textureId = TextureId;
        _drawArrays = (delegate* unmanaged<uint, int, int, void>)GlLibrary.Function("glDrawArrays");
        // A core profile draws only with a vertex array bound, even one without buffers.
        _emptyVertexArray = Rlgl.LoadVertexArray();
        ObjectsCreated = 1;
    }

    /// <summary>Textures, framebuffers, programs, vertex arrays and buffers made so far.</summary>
    public long ObjectsCreated { get; private set; }

    public void Execute(CommandBuffer buffer)
    {
        CommandChecks.Validate(buffer);
        Begin();
        try
        {
            RenderTexture? target = null;
            var commands = buffer.Commands;
            for (var i = 0; i < commands.Count; i++)
            {
                var command = commands[i];
                switch (command.Kind)
                {
                    case GpuCommandKind.SetRenderTarget:
                        target = command.Target!;
                        break;
                    case GpuCommandKind.DrawRenderer:
                        DrawRenderer(target!, command);
                        break;
                    case GpuCommandKind.Blit:
                        DrawBlit(command.Source!, command.Target!, command.Material);
                        break;
                }
            }
        }
        finally
        {
            End();
        }
    }

    public void Blit(ITexture source, RenderTexture destination)
    {
        CommandChecks.ValidateBlit(source, destination);
        Begin();
        try
        {
            DrawBlit(source, destination, null);
        }
        finally
        {
            End();
        }
    }

    public void Release(RenderTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.IsReleased) return;
        texture.IsReleased = true;
        if (!_targets.Remove(texture, out var target)) return;
        Rlgl.UnloadFramebuffer(target.Framebuffer);
        Rlgl.UnloadTexture(target.Texture);
    }

    public void ReadPixels(RenderTexture texture, Span<byte> rgba)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.IsReleased) throw new InvalidOperationException($"The {texture} has been released.");
        var length = texture.Width * texture.Height * 4;
        if (rgba.Length != length) throw new ArgumentException($"Reading a {texture} needs {length} bytes, not {rgba.Length}.", nameof(rgba));
        Rlgl.DrawRenderBatchActive();
        var pixels = Rlgl.ReadTexturePixels(TargetOf(texture).Texture, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8);
        try
        {
            new ReadOnlySpan<byte>(pixels, length).CopyTo(rgba);
        }
        finally
        {
            Raylib.MemFree(pixels);
        }
    }

    /// <summary>
    /// The GL texture behind a render texture, made (transparent black) if it has none yet; making it unbinds the
    /// texture of the active unit, so ask before binding.
    /// </summary>
    public uint TextureId(RenderTexture texture) => TargetOf(texture).Texture;

    public void Dispose()
    {
        foreach (var target in _targets.Values)
        {
            Rlgl.UnloadFramebuffer(target.Framebuffer);
            Rlgl.UnloadTexture(target.Texture);
        }
        _targets.Clear();
        foreach (var program in _programs.Values) program.Dispose();
        _programs.Clear();
        foreach (var mesh in _meshes.Values) mesh.Dispose();
        _meshes.Clear();
        _uploads.Dispose();
        Rlgl.UnloadVertexArray(_emptyVertexArray);
    }

    // Whatever raylib has batched so far belongs to its own target: draw it out before switching.
    private void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        _uploadFrame++;
    }

    private static void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
    }

    private void DrawRenderer(RenderTexture target, in GpuCommand command)
    {
        var renderer = command.Renderer!;
        var mesh = renderer.GetComponent<MeshFilter>()!.mesh!;
        var range = mesh.SubMeshes[command.SubMeshIndex];
        var program = ProgramFor(command.Material!.Shader);
        MakeStorage(target, command.Material);
        // The paint program's own blending: by maximum while it marks islands (its marks overlap), none otherwise.
        // Set first: raylib draws out its batch on a blend change, which unbinds programs and vertex arrays.
        var marksIslands = command.Material.Shader == Shader.TexturePaint && command.Material.GetFloat(PrepareUvId) > 0.5f;
        if (marksIslands)
        {
            Rlgl.SetBlendFactors(BlendOne, BlendOne, BlendMax);
            Rlgl.SetBlendMode(BlendMode.Custom);
            Rlgl.EnableColorBlend();
        }
        Bind(target);
        program.Use();
        program.SetModel(renderer.Transform.LocalToWorldMatrix);
        program.SetTarget(target);
        program.Bind(command.Material, _textureId, 0);
        MeshOf(mesh).Bind();
        IndexedDraw.Triangles(range.IndexStart, range.IndexCount);
        if (marksIslands)
        {
            Rlgl.DisableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
    }

    /// <summary>The source goes to "_MainTex" on unit 0; a material's other textures follow on the next units.</summary>
    private void DrawBlit(ITexture source, RenderTexture destination, Material? material)
    {
        var program = ProgramFor(material?.Shader ?? PlainCopy);
        MakeStorage(destination, material);
        var sourceId = TextureId(source);
        Bind(destination);
        program.Use();
        if (material is not null) program.Bind(material, _textureId, 1);
        program.BindTexture(MainTextureId, 0, sourceId);
        Rlgl.EnableVertexArray(_emptyVertexArray);
        _drawArrays(GlTriangles, 0, 3);
    }

    /// <summary>
    /// Makes (or uploads) every texture a draw touches before anything is bound: making one binds it and its
    /// framebuffer, which would undo bindings made before.
    /// </summary>
    private void MakeStorage(RenderTexture target, Material? material)
    {
        TargetOf(target);
        if (material is null) return;
        foreach (var texture in material.Textures.Values) TextureId(texture);
    }

    private void Bind(RenderTexture target)
    {
        Rlgl.EnableFramebuffer(TargetOf(target).Framebuffer);
        Rlgl.Viewport(0, 0, target.Width, target.Height);
    }

    private uint TextureId(ITexture texture) => texture switch
    {
        RenderTexture rendered => TargetOf(rendered).Texture,
        ITextureSource picture => _uploads.Get(picture, _uploadFrame).Id,
        _ => throw new NotSupportedException($"The GPU device cannot sample a {texture.GetType().Name}."),
    };

    private Target TargetOf(RenderTexture texture)
    {
        if (_targets.TryGetValue(texture, out var target)) return target;
        if (texture.IsReleased) throw new InvalidOperationException($"The {texture} has been released.");
        var colour = Rlgl.LoadTexture(null, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        var filter = texture.FilterMode == FilterMode.Bilinear ? FilterLinear : FilterNearest;
        Rlgl.TextureParameters(colour, TextureMinFilter, filter);
        Rlgl.TextureParameters(colour, TextureMagFilter, filter);
        Rlgl.TextureParameters(colour, TextureWrapS, WrapClamp);
        Rlgl.TextureParameters(colour, TextureWrapT, WrapClamp);
        var framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer))
            throw new InvalidOperationException($"The driver refused a framebuffer for a {texture}.");
        ObjectsCreated += 2;
        target = new Target(framebuffer, colour);
        _targets.Add(texture, target);
        // A new render texture starts transparent black, not with whatever the driver left in the memory.
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, texture.Width, texture.Height);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
        return target;
    }

    private const string PlainCopy = "(copy)";

    private GpuProgram ProgramFor(string shader)
    {
        if (_programs.TryGetValue(shader, out var program)) return program;
        program = shader switch
        {
            Shader.TexturePaint => new GpuProgram("texture_paint.vs", "texture_paint.gs", "texture_paint.fs"),
            Shader.ExtendIslands => new GpuProgram("blit.vs", null, "extend_islands.fs"),
            PlainCopy => new GpuProgram("blit.vs", null, "blit.fs"),
            _ => throw new InvalidOperationException($"The GPU device has no program for the shader '{shader}'."),
        };
        ObjectsCreated++;
        _programs.Add(shader, program);
        return program;
    }

    private GpuMesh MeshOf(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var gpu) && gpu.Version == mesh.Version) return gpu;
        if (gpu is not null && gpu.TryUpdate(mesh)) return gpu;
        gpu?.Dispose();
        gpu = new GpuMesh(mesh);
        // A vertex array, the index buffer and a buffer per attribute.
        ObjectsCreated += 5 + (mesh.Colors is null ? 0 : 1);
        _meshes[mesh] = gpu;
        return gpu;
    }
}
