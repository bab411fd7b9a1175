namespace Squeaky.Platform.Hosting;

/// <summary>A file the run was asked to write (a trace, a screenshot) cannot be written; the message names it.</summary>
public sealed class OutputFileException(string message) : IOException(message);
