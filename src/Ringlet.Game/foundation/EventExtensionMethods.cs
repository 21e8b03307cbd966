/*
 * Lets callers fire a delegate of up to three arguments without a null check: an unset one is
 * skipped, and an exception from a handler still reaches the caller.
 */
namespace Helpers;

/// <summary>Calls a plain callback only if it is set.</summary>
public static class EventExtensionMethods
{
    public static void SafeInvoke(this Action? source) => source?.Invoke();

    public static void SafeInvoke<T>(this Action<T>? source, T value) => source?.Invoke(value);

    public static void SafeInvoke<T1, T2>(this Action<T1, T2>? source, T1 firstValue, T2 secondValue) =>
        source?.Invoke(firstValue, secondValue);

    public static void SafeInvoke<T1, T2, T3>(this Action<T1, T2, T3>? source, T1 firstValue, T2 secondValue, T3 thirdValue) =>
        source?.Invoke(firstValue, secondValue, thirdValue);
}
