/*
 * Severity by which the sinks pick a line's stream, prefix or tag.
 */
namespace Ringlet.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
