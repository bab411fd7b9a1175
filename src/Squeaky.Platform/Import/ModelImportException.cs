namespace Squeaky.Platform.Import;

/// <summary>A model file that cannot be imported; the message names the file and the problem in one line.</summary>
public sealed class ModelImportException(string file, string problem)
    : Exception($"{file}: {problem}")
{
    public string File { get; } = file;
    public string Problem { get; } = problem;
}
