/*
 * Severities in rising order; Information is 0, hence the default value.
 */
namespace Squeaky.Platform.Logging;

public enum LogLevel
{
    Information,
    Warning,
    Error,
}
