/*
 * Severity by which a sink picks the tag or stream.
 */
namespace Ringlet.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
