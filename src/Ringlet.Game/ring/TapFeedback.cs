using Helpers.Haptics;
using Ringlet.Engine;

namespace Game.Ring;

/// <summary>
/// Answers every tap the tap rule refuses, in the frame of the tap: an iced top ring shivers; a closed finger, a
/// full one, or an empty one with nothing to lift shakes "no" with its rings. Each gives the light haptic (the ring
/// manager already gives it for a lift that finds nothing). The sounds are the sound cues'. Nothing here changes
/// the hand or the referee's decisions.
/// </summary>
public sealed class TapFeedback : Component
{
    [SerializeField] private RingManager _ringManager = null!;
    private readonly Action<RingGroupController, TapRefusal> _onTapRefused;
    private bool _subscribed;

    public TapFeedback() => _onTapRefused = OnTapRefused;

    public RingManager RingManager
    {
        get => _ringManager;
        set => _ringManager = value;
    }

    protected override void Start()
    {
        _ringManager.OnTapRefused += _onTapRefused;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
            _ringManager.OnTapRefused -= _onTapRefused;
    }

    private void OnTapRefused(RingGroupController finger, TapRefusal refusal)
    {
        switch (refusal)
        {
            case TapRefusal.IcedTop:
                finger.TopRing?.Shiver();
                break;
            case TapRefusal.Empty:
                finger.Refuse();
                break;
            case TapRefusal.NoRoom:
            case TapRefusal.Closed:
                finger.Refuse();
                HapticManager.LightImpact(0, true);
                break;
        }
    }
}
