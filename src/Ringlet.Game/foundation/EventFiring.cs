namespace Helpers;

/// <summary>The firing rule shared by the three channel types.</summary>
internal static class EventFiring
{
    /// <summary>
    /// Plain handlers first, then the once-handlers as they stand after the plain run, then the once-list is
    /// emptied. A handler that throws stops the firing and leaves the once-list as it was.
    /// </summary>
    public static void Fire<TDelegate, TInvoker>(HandlerList<TDelegate> action, HandlerList<TDelegate> invokeOnce, ref TInvoker invoker)
        where TDelegate : Delegate
        where TInvoker : struct, IHandlerInvoker<TDelegate>
    {
        action.Run(ref invoker);
        invokeOnce.Run(ref invoker);
        invokeOnce.Clear();
    }
}

internal struct NoArgumentInvoker : IHandlerInvoker<Action>
{
    public void Invoke(Action handler) => handler();
}

internal struct OneArgumentInvoker<T> : IHandlerInvoker<Action<T>>
{
    public T Value;

    public void Invoke(Action<T> handler) => handler(Value);
}

internal struct TwoArgumentInvoker<T1, T2> : IHandlerInvoker<Action<T1, T2>>
{
    public T1 First;
    public T2 Second;

    public void Invoke(Action<T1, T2> handler) => handler(First, Second);
}
