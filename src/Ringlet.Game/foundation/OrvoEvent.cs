namespace Helpers;

/// <summary>
/// An announcement channel without arguments. Plain handlers (<c>+=</c>) run at every firing in subscription order, then the
/// once-handlers (<see cref="InvokeOnce"/>) run at the next firing only. <see cref="SubscribeOnce"/> subscribes
/// without doubling a handler that is already there. Null handlers are ignored everywhere.
/// </summary>
/// <remarks>
/// Owners declare a channel as a settable field: <c>channel += handler</c> assigns the channel back to itself.
/// </remarks>
public sealed class OrvoEvent
{
    private readonly HandlerList<Action> _action = new();
    private readonly HandlerList<Action> _invokeOnce = new();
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

    public static OrvoEvent operator +(OrvoEvent orvoEvent, Action? action)
    {
        ArgumentNullException.ThrowIfNull(orvoEvent);
        if (action is not null)
            orvoEvent._action.Append(action);
        return orvoEvent;
    }

    public static OrvoEvent operator -(OrvoEvent orvoEvent, Action? action)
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
    public void SafeInvoke()
    {
        var invoker = new NoArgumentInvoker();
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
        private readonly OrvoEvent _orvoEvent;

        internal SubscribeOnceHandler(OrvoEvent orvoEvent) => _orvoEvent = orvoEvent;

        public static SubscribeOnceHandler operator +(SubscribeOnceHandler once, Action? action)
        {
            ArgumentNullException.ThrowIfNull(once);
            if (action is not null)
                once._orvoEvent._action.MoveToEnd(action);
            return once;
        }
    }

    public sealed class InvokeOnceHandler
    {
        private readonly OrvoEvent _orvoEvent;

        internal InvokeOnceHandler(OrvoEvent orvoEvent) => _orvoEvent = orvoEvent;

        public static InvokeOnceHandler operator +(InvokeOnceHandler once, Action? action)
        {
            ArgumentNullException.ThrowIfNull(once);
            if (action is not null)
                once._orvoEvent._invokeOnce.MoveToEnd(action);
            return once;
        }
    }
}
