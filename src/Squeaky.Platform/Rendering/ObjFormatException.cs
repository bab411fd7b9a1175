namespace Squeaky.Platform.Rendering;

/// <summary>A Wavefront OBJ file that breaks the format, reported as "file:line: reason".</summary>
public sealed class ObjFormatException(string fileName, int lineNumber, string reason)
    : FormatException($"{fileName}:{lineNumber}: {reason}")
{
    public string FileName { get; } = fileName;
    public int LineNumber { get; } = lineNumber;
}
