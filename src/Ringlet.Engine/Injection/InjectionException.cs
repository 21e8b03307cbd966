namespace Ringlet.Engine;

public sealed class InjectionException(string message) : Exception(message);
