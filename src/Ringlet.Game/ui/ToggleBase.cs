using Ringlet.Engine;

namespace Helpers.UI;

/// <summary>
/// A two-state switch on an object that also carries a <see cref="ButtonBase"/>: each click flips it, the knob
/// slides to its on or off place and takes that state's colour (so does the optional icon).
/// </summary>
public sealed class ToggleBase : Component
{
    [SerializeField] internal Transform _onTransform = null!;
    [SerializeField] internal Transform _offTransform = null!;
    [SerializeField] internal Image _toggleObject = null!;
    // Optional: a switch may have no icon that follows its colour.
    [SerializeField] internal Image? _toggleTypeImage;

    /// <summary>Called with the new state when a change asks for it.</summary>
    public Action<bool>? OnStateChanged;

    [SerializeField] internal Color _activeColor = Color.FromHex("#35C76B");
    [SerializeField] internal Color _disableColor = Color.FromHex("#B4B0C6");
    private Sequence? _sequence;
    private ButtonBase? _button;
    private int _changes;
    private readonly Action _flip;

    public ToggleBase() => _flip = () => SetState(!State, 1, true);

    public bool State { get; private set; }

    protected override void Awake()
    {
        _button = GetComponent<ButtonBase>();
        if (_button is not null)
            _button.OnClickEvent += _flip;
    }

    protected override void OnDestroy()
    {
        if (_button is not null)
            _button.OnClickEvent -= _flip;
    }

    /// <summary>
    /// Sets the state, tells <see cref="OnStateChanged"/> when <paramref name="invokeEvent"/> is set, then animates
    /// there in <paramref name="time"/> × 0.2 seconds (0: at once).
    /// </summary>
    public void SetState(bool state, float time, bool invokeEvent)
    {
        var change = ++_changes;
        State = state;
        if (invokeEvent)
            OnStateChanged?.Invoke(state);
        // A listener that set the state again (a refused permission answered at once) has animated to its own
        // state; animating to this one now would show the switch the other way round.
        if (change == _changes)
            Animate(state, time);
    }

    private void Animate(bool on, float time)
    {
        _sequence?.Kill();
        _sequence = null;
        var place = on ? _onTransform : _offTransform;
        var colour = on ? _activeColor : _disableColor;
        var duration = time * 0.2f;
        if (!(duration > 0f))
        {
            _toggleObject.Transform.Position = place.Position;
            _toggleObject.Color = colour;
            if (_toggleTypeImage is not null)
                _toggleTypeImage.Color = colour;
            return;
        }

        var sequence = World.Tweens.Sequence()
            .Join(_toggleObject.Transform.MoveTo(place.Position, duration))
            .Join(_toggleObject.ColorTo(colour, duration));
        if (_toggleTypeImage is not null)
            sequence.Join(_toggleTypeImage.ColorTo(colour, duration));
        _sequence = sequence.SetUpdate(true);
    }
}
