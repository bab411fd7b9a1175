/*
 * Builds a GL program from two or three shader files and owns it until Dispose. The constructor
 * resolves the GL entry points on first use, compiles each file to a shader object, links them and
 * throws if a stage or the link fails, so a constructed instance holds a linked program.
 * Compiling, uniform lookup, use and unloading go through rlgl, while the steps in between call
 * OpenGL directly. All of it needs a current GL context.
 */
using System.Text;
using Raylib_cs;

namespace Squeaky.Desktop.Window;

/// <summary>
/// A GLSL program of a vertex, an optional geometry and a fragment stage from the shader folder; raylib links only
/// vertex and fragment stages, so the stages are linked here.
/// </summary>
internal sealed unsafe class LinkedProgram : IDisposable
{
    private const int VertexStage = 0x8B31;
    private const int FragmentStage = 0x8B30;
    private const int GeometryStage = 0x8DD9;
    private const uint LinkStatus = 0x8B82;

    /// <summary>
    /// Shared by all programs and null until Load has run.
    /// </summary>
    private static delegate* unmanaged<uint> _createProgram;
    private static delegate* unmanaged<uint, uint, void> _attachShader;
    private static delegate* unmanaged<uint, void> _linkProgram;
    private static delegate* unmanaged<uint, uint, int*, void> _getProgramiv;
    private static delegate* unmanaged<uint, int, int*, byte*, void> _getProgramInfoLog;
    private static delegate* unmanaged<uint, void> _deleteShader;

    public LinkedProgram(string vertexFile, string? geometryFile, string fragmentFile)
    {
        // Must come first, since the calls below go through pointers that are null before it.
        Load();
        var stages = new List<uint> { Compile(vertexFile, VertexStage) };
        if (geometryFile is not null) stages.Add(Compile(geometryFile, GeometryStage));
        stages.Add(Compile(fragmentFile, FragmentStage));
        Id = _createProgram();
        foreach (var stage in stages) _attachShader(Id, stage);
        _linkProgram(Id);
        // GL only marks an attached shader for deletion and keeps it while the program holds it,
        // so unloading the program later frees the stages too.
        foreach (var stage in stages) _deleteShader(stage);
        int linked;
        _getProgramiv(Id, LinkStatus, &linked);
        if (linked == 0)
        {
            // A longer log is cut to this size; GL reports the length written without the closing
            // zero.
            var log = new byte[4096];
            int length;
            fixed (byte* text = log) _getProgramInfoLog(Id, log.Length, &length, text);
            // A throwing constructor leaves the caller no object to dispose, so the program is
            // deleted here.
            Rlgl.UnloadShaderProgram(Id);
            throw new InvalidOperationException($"The shaders {vertexFile}, {geometryFile}, {fragmentFile} did not link: {Encoding.UTF8.GetString(log, 0, length)}");
        }
    }

    public uint Id { get; }

    /// <summary>-1 when the program has no such active uniform.</summary>
    public int Location(string uniform)
    {
        // GL reads a C string, so the closing zero has to be added by hand.
        var name = Encoding.ASCII.GetBytes(uniform + "\0");
        fixed (byte* text = name) return Rlgl.GetLocationUniform(Id, (sbyte*)text);
    }

    public void Use() => Rlgl.EnableShader(Id);

    public void Dispose() => Rlgl.UnloadShaderProgram(Id);

    private static uint Compile(string file, int stage)
    {
        // No length is passed on, so the zero marks where the source ends.
        var source = Encoding.UTF8.GetBytes(ShaderProgram.ReadSource(file) + "\0");
        uint id;
        fixed (byte* text = source) id = Rlgl.CompileShader((sbyte*)text, stage);
        if (id == 0) throw new InvalidOperationException($"The shader {file} did not compile; raylib's log above says why.");
        return id;
    }

    private static void Load()
    {
        // The first pointer stands for the set: once it is filled, later programs skip the
        // lookups.
        if (_createProgram is not null) return;
        _createProgram = (delegate* unmanaged<uint>)GlLibrary.Function("glCreateProgram");
        _attachShader = (delegate* unmanaged<uint, uint, void>)GlLibrary.Function("glAttachShader");
        _linkProgram = (delegate* unmanaged<uint, void>)GlLibrary.Function("glLinkProgram");
        _getProgramiv = (delegate* unmanaged<uint, uint, int*, void>)GlLibrary.Function("glGetProgramiv");
        _getProgramInfoLog = (delegate* unmanaged<uint, int, int*, byte*, void>)GlLibrary.Function("glGetProgramInfoLog");
        _deleteShader = (delegate* unmanaged<uint, void>)GlLibrary.Function("glDeleteShader");
    }
}
