namespace Helpers;

/// <summary>
/// An announcement channel whose firings carry two values. Plain handlers (<c>+=</c>) run at every firing in subscription order, then the
/// once-handlers (<see cref="InvokeOnce"/>) run at the next firing only. <see cref="SubscribeOnce"/> subscribes
/// without doubling a handler that is already there. Null handlers are ignored everywhere.
/// </summary>
/// <remarks>
/// Owners declare a channel as a settable field: <c>channel += handler</c> assigns the channel back to itself.
/// </remarks>
public sealed class OrvoEvent<T1, T2>
{
    private readonly HandlerList<Action<T1, T2>> _action = new();
    private readonly HandlerList<Action<T1, T2>> _invokeOnce = new();
    private readonly SubscribeOnceHandler _subscribeOnce;
    private readonly InvokeOnceHandler _invokeOnceHandler;

    public OrvoEvent()
    {
        _subscribeOnce = new SubscribeOnceHandler(this);
        _invokeOnceHandler = new InvokeOnceHandler(this);
    }

    /// <summary>Subscribe without duplicates: <c>SubscribeOnce += handler</c> moves the handler to the end of the plain list.</summary>
    public SubscribeOnceHandler SubscribeOnce
    {
        get => _subscribeOnce;
        set => EnsureOwn(value, _subscribeOnce);
    }

    /// <summary>Run at the next firing only: <c>InvokeOnce += handler</c>; adding the same handler again keeps one.</summary>
    public InvokeOnceHandler InvokeOnce
    {
        get => _invokeOnceHandler;
        set => EnsureOwn(value, _invokeOnceHandler);
    }

    public static OrvoEvent<T1, T2> operator +(OrvoEvent<T1, T2> orvoEvent, Action<T1, T2>? action)
    {
        ArgumentNullException.ThrowIfNull(orvoEvent);
        if (action is not null)
            orvoEvent._action.Append(action);
        return orvoEvent;
    }

    public static OrvoEvent<T1, T2> operator -(OrvoEvent<T1, T2> orvoEvent, Action<T1, T2>? action)
    {
        ArgumentNullException.ThrowIfNull(orvoEvent);
        if (action is not null)
        {
            orvoEvent._action.RemoveLast(action);
            orvoEvent._invokeOnce.RemoveLast(action);
        }
        return orvoEvent;
    }

    /// <summary>Fires the channel: plain handlers, then once-handlers, then the once-handlers are dropped.</summary>
    public void SafeInvoke(T1 first, T2 second)
    {
        var invoker = new TwoArgumentInvoker<T1, T2> { First = first, Second = second };
        EventFiring.Fire(_action, _invokeOnce, ref invoker);
    }

    /// <summary>Drops every handler of both lists.</summary>
    public void Clear()
    {
        _action.Clear();
        _invokeOnce.Clear();
    }

    private static void EnsureOwn(object? value, object own)
    {
        // Compound assignment writes the same object back; anything else would detach the channel from its handler.
        if (!ReferenceEquals(value, own))
            throw new InvalidOperationException("A channel's subscription handlers cannot be replaced.");
    }

    public sealed class SubscribeOnceHandler
    {
        private readonly OrvoEvent<T1, T2> _orvoEvent;

        internal SubscribeOnceHandler(OrvoEvent<T1, T2> orvoEvent) => _orvoEvent = orvoEvent;

        public static SubscribeOnceHandler operator +(SubscribeOnceHandler once, Action<T1, T2>? action)
        {
            ArgumentNullException.ThrowIfNull(once);
            if (action is not null)
                once._orvoEvent._action.MoveToEnd(action);
            return once;
        }
    }

    public sealed class InvokeOnceHandler
    {
        private readonly OrvoEvent<T1, T2> _orvoEvent;

        internal InvokeOnceHandler(OrvoEvent<T1, T2> orvoEvent) => _orvoEvent = orvoEvent;

        public static InvokeOnceHandler operator +(InvokeOnceHandler once, Action<T1, T2>? action)
        {
            ArgumentNullException.ThrowIfNull(once);
            if (action is not null)
                once._orvoEvent._invokeOnce.MoveToEnd(action);
            return once;
        }
    }
}
