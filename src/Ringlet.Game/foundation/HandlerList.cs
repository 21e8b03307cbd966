namespace Helpers;

/// <summary>
/// An ordered list of handlers with copy-on-write snapshots. A run reads the array that was current when it
/// began; a change made while a run (or a nested run) is reading the array moves the list to a fresh copy, so
/// firing never allocates and a running snapshot is never disturbed. Equality is delegate equality, so a
/// handler made again from the same target and method matches the one subscribed earlier.
/// </summary>
internal sealed class HandlerList<TDelegate> where TDelegate : Delegate
{
    private static readonly TDelegate[] Empty = Array.Empty<TDelegate>();

    private TDelegate[] _items = Empty;
    private int _count;

    // How many runs are reading the current _items. Runs over an array that has since been replaced are not counted.
    private int _readers;

    public int Count => _count;

    public void Append(TDelegate handler)
    {
        EnsureWritable(_count + 1);
        _items[_count++] = handler;
    }

    /// <summary>Removes the last (most recently appended) equal occurrence; false if there is none.</summary>
    public bool RemoveLast(TDelegate handler)
    {
        var index = LastIndexOf(handler);
        if (index < 0)
            return false;

        EnsureWritable(_count);
        _count--;
        Array.Copy(_items, index + 1, _items, index, _count - index);
        _items[_count] = null!;
        return true;
    }

    public void MoveToEnd(TDelegate handler)
    {
        RemoveLast(handler);
        Append(handler);
    }

    public void Clear()
    {
        if (_count == 0)
            return;
        if (_readers > 0)
        {
            // A run still reads this array: leave it intact and start afresh.
            _items = Empty;
            _readers = 0;
        }
        else
        {
            Array.Clear(_items, 0, _count);
        }
        _count = 0;
    }

    /// <summary>Runs the handlers as they stand now; changes made by the handlers do not affect this run.</summary>
    public void Run<TInvoker>(ref TInvoker invoker) where TInvoker : struct, IHandlerInvoker<TDelegate>
    {
        var items = _items;
        var count = _count;
        if (count == 0)
            return;

        _readers++;
        try
        {
            for (var i = 0; i < count; i++)
                invoker.Invoke(items[i]);
        }
        finally
        {
            if (ReferenceEquals(items, _items))
                _readers--;
        }
    }

    private int LastIndexOf(TDelegate handler)
    {
        for (var i = _count - 1; i >= 0; i--)
        {
            if (handler.Equals(_items[i]))
                return i;
        }
        return -1;
    }

    private void EnsureWritable(int capacity)
    {
        if (_readers == 0 && capacity <= _items.Length)
            return;

        var size = _items.Length;
        if (capacity > size)
            size = Math.Max(Math.Max(4, size * 2), capacity);
        var copy = new TDelegate[size];
        Array.Copy(_items, copy, _count);
        _items = copy;
        _readers = 0;
    }
}

/// <summary>Calls one handler with a firing's arguments; a struct so that firing stays free of allocation.</summary>
internal interface IHandlerInvoker<in TDelegate>
{
    void Invoke(TDelegate handler);
}
