/*
 * Orders log severities by rising weight, from Info (0) to Error (2).
 */
namespace Zorvic.Engine.Services;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
