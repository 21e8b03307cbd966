namespace Ringlet.Engine.UI;

/// <summary>
/// The UI event system of a world: the selected object and drag settings. Game buttons ignore the pointer while
/// something is selected (a button selects itself on click, the simulated advertisement keeps itself selected).
/// A press on anything that is not the selected object (or a selectable inside it) clears the selection.
/// </summary>
public sealed class EventSystem
{
    private readonly UiSystem _ui;
    private GameObject? _selected;
    private bool _selecting;

    internal EventSystem(UiSystem ui) => _ui = ui;

    /// <summary>The event system of the world running on this thread.</summary>
    public static EventSystem? Current => World.Current?.Ui.EventSystem;

    /// <summary>The selected object, or null; a destroyed object is never selected.</summary>
    public GameObject? CurrentSelected
    {
        get
        {
            if (_selected is { IsDestroyed: true })
                _selected = null;
            return _selected;
        }
    }

    /// <summary>Pixels a pressed pointer must travel before a drag begins.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>Presses closer together than this (unscaled seconds) on the same object count up <see cref="PointerEventData.ClickCount"/>.</summary>
    public float MultiClickTime { get; set; } = 0.3f;

    /// <summary>The pointer's current state.</summary>
    public PointerEventData Pointer => _ui.Pointer;

    /// <summary>Whether the pointer is over a UI element that blocks the scene this frame.</summary>
    public bool IsPointerOverGameObject() => _ui.PointerOverUi;

    /// <summary>
    /// Selects <paramref name="go"/> (null clears): the old selection is told <see cref="IDeselectHandler.OnDeselect"/>,
    /// the new one <see cref="ISelectHandler.OnSelect"/>. Selecting from inside those handlers is refused.
    /// </summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        if (_selecting)
        {
            _ui.World.Log.Warning($"EventSystem: cannot select '{go?.Name ?? "nothing"}' while a selection change is in progress.");
            return;
        }

        if (go is { IsDestroyed: true })
            go = null;
        var previous = CurrentSelected;
        if (ReferenceEquals(previous, go))
            return;

        _selecting = true;
        try
        {
            if (previous is not null)
                _ui.SendDeselect(previous);
            _selected = go;
            if (go is not null)
                _ui.SendSelect(go);
        }
        finally
        {
            _selecting = false;
        }
    }
}
