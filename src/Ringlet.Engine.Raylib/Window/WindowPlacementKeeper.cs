namespace Ringlet.Engine.Raylib;

/// <summary>
/// Remembers the window's placement in the preference store: the windowed size and position (kept while fullscreen,
/// so leaving it later, or the next start, returns to that window) and whether it is fullscreen. A change is written
/// once it has held for <see cref="SettleSeconds"/> (a drag-resize writes once, not every frame), and
/// <see cref="Save"/> writes what is left at a normal close.
/// </summary>
public sealed class WindowPlacementKeeper
{
    public const double SettleSeconds = 0.5;

    private readonly RaylibWindow _window;
    private readonly PreferenceStore _store;
    private readonly string _key;
    private WindowPlacement? _written;
    private WindowPlacement? _seen;
    private double _seenSince;

    public WindowPlacementKeeper(RaylibWindow window, PreferenceStore store, string key)
    {
        ArgumentNullException.ThrowIfNull(window);
        ArgumentNullException.ThrowIfNull(store);
        ArgumentException.ThrowIfNullOrEmpty(key);
        _window = window;
        _store = store;
        _key = key;
        _written = WindowPlacement.Read(store.GetString(key), out _);
    }

    /// <summary>The placement as last seen (windowed size and position, and the fullscreen state).</summary>
    public WindowPlacement? Current => _seen;

    /// <summary>Looks at the window once a frame; <paramref name="now"/> is real time in seconds.</summary>
    public void Update(double now)
    {
        if (_window.IsMinimized)
            return;
        var current = Observe();
        if (current != _seen)
        {
            _seen = current;
            _seenSince = now;
            return;
        }

        if (current != _written && now - _seenSince >= SettleSeconds)
            Write(current);
    }

    /// <summary>Writes the placement now if it differs from what is stored (at a normal close).</summary>
    public void Save()
    {
        var current = _window.IsMinimized ? _seen : Observe();
        if (current is not null && current != _written)
            Write(current);
    }

    private WindowPlacement Observe()
    {
        var fullscreen = _window.IsFullscreen;
        if (fullscreen && _seen is { } before)
            return before with { Fullscreen = true };
        var (x, y) = _window.Position;
        // Before any windowed frame was seen a fullscreen window remembers its own size; the next start clamps it.
        return new WindowPlacement(_window.Width, _window.Height, x, y, fullscreen);
    }

    private void Write(WindowPlacement placement)
    {
        _written = placement;
        _store.SetString(_key, placement.ToJson());
    }
}
