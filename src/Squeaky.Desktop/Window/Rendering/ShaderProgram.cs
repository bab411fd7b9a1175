using System.Text;
using Raylib_cs;

namespace Squeaky.Desktop.Window;

/// <summary>A linked GLSL program from two files in the shader folder; lines <c>#include "file"</c> pull in shared code.</summary>
internal sealed class ShaderProgram : IDisposable
{
    private readonly Shader _shader;

    public ShaderProgram(string vertexFile, string fragmentFile)
    {
        _shader = Raylib.LoadShaderFromMemory(ReadSource(vertexFile), ReadSource(fragmentFile));
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The shaders {vertexFile} and {fragmentFile} did not compile or link; raylib's log above says why.");
    }

    /// <summary>The program as raylib's batch draws with it (between BeginShaderMode and EndShaderMode).</summary>
    public Shader Shader => _shader;

    /// <summary>-1 when the program has no such active uniform.</summary>
    public int Location(string uniform) => Raylib.GetShaderLocation(_shader, uniform);

    public void Use() => Rlgl.EnableShader(_shader.Id);

    public void Dispose() => Raylib.UnloadShader(_shader);

    internal static string ReadSource(string fileName)
    {
        var path = AssetPaths.Shader(fileName);
        if (!File.Exists(path)) throw new FileNotFoundException($"The shader file {path} is missing.", path);
        var source = new StringBuilder();
        foreach (var line in File.ReadLines(path))
        {
            var trimmed = line.Trim();
            if (trimmed.StartsWith("#include", StringComparison.Ordinal)) source.AppendLine(ReadSource(trimmed[8..].Trim().Trim('"')));
            else source.AppendLine(line);
        }
        return source.ToString();
    }
}
