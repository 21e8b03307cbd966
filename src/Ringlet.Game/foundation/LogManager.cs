/*
 * Turns a host and a message into one tagged line and sends it to the running world's log, or to
 * standard error when no world is running.
 */
using Ringlet.Engine;

namespace Helpers;

/// <summary>Writes the game's tagged lines: "[" + full class name + "] => " + message.</summary>
public static class LogManager
{
    public static void Log(object? host, object? message, object? target = null) => Write(LogLevel.Info, host, message);

    public static void LogWarning(object? host, object? message) => Write(LogLevel.Warning, host, message);

    public static void LogError(object? host, object? message) => Write(LogLevel.Error, host, message);

    public static string Format(object? host, object? message) => "[" + ClassName(host) + "] => " + message;

    private static void Write(LogLevel level, object? host, object? message)
    {
        var line = Format(host, message);
        if (World.Current is { } world)
            world.Log.Write(level, line);
        else
            Console.Error.WriteLine(line);
    }

    private static string ClassName(object? host)
    {
        if (host is null)
            return "";
        // A host that is itself a Type names that type, which lets static code tag its lines.
        var type = host as Type ?? host.GetType();
        if (!type.IsGenericType)
            return type.FullName ?? type.Name;
        // FullName would spell out assembly-qualified arguments, so the tag is built from short
        // names: a List<int> host gives System.Collections.Generic.List<Int32>.
        var name = type.Name;
        var tick = name.IndexOf('`');
        // A non-generic class nested in a generic one gets here with no backtick in its Name.
        if (tick >= 0)
            name = name[..tick];
        var args = string.Join(", ", type.GetGenericArguments().Select(a => a.Name));
        return $"{type.Namespace}.{name}<{args}>";
    }
}
