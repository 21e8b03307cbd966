/*
 * Signals a wiring error found by Container, such as a missing, duplicate or circular binding.
 */
namespace Ringlet.Engine.Injection;

public sealed class InjectionException(string message) : Exception(message);
