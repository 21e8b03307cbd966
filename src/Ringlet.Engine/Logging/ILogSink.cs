/*
 * Receives each line given to Log, in the order sinks were added.
 */
namespace Ringlet.Engine.Logging;

public interface ILogSink
{
    void Write(LogLevel level, string message);
}
