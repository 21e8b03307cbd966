using System.Numerics;
using Ringlet.Engine;

namespace Game.Ring;

/// <summary>
/// The mouse's hint: while the pointer rests over a finger that a tap would serve now (one whose top ring would
/// lift, or, with a ring lifted, one with room for it), a faint veil lights that finger and its rings. It fades in
/// and out quickly and follows the finger as it moves. Fingers under the screen's buttons, closed ones, full ones
/// and any finger while the board takes no taps stay unlit. Hover over the UI's own buttons is the UI's business.
/// </summary>
public sealed class FingerHighlight : Component
{
    /// <summary>The veil's opacity when it is fully shown: enough to notice, not enough to hide the colours.</summary>
    public const float ShownAlpha = 0.16f;

    public const float FadeSeconds = 0.1f;

    [SerializeField] private RingManager _ringManager = null!;
    [SerializeField] private Transform _veil = null!;
    [SerializeField] private Material _veilMaterial = null!;
    private RingGroupController? _hovered;
    private RingGroupController? _shownOn;
    private float _alpha;

    /// <summary>The factory's wiring: the ring manager whose fingers it lights, the veil and its own material.</summary>
    public void Configure(RingManager ringManager, Transform veil, Material veilMaterial)
    {
        _ringManager = ringManager;
        _veil = veil;
        _veilMaterial = veilMaterial;
    }

    /// <summary>The finger the veil is on (fully or fading), or none.</summary>
    public RingGroupController? Lit => _alpha > 0f ? _shownOn : null;

    /// <summary>The veil's opacity now, 0 to <see cref="ShownAlpha"/>.</summary>
    public float Alpha => _alpha;

    protected override void Start() => Apply();

    protected override void Update() => _hovered = FingerUnderPointer();

    protected override void LateUpdate()
    {
        var step = World.Time.DeltaTime / FadeSeconds * ShownAlpha;
        if (_hovered is not null && _hovered != _shownOn && _alpha > 0f)
        {
            _alpha = MathF.Max(0f, _alpha - step); // fade off the old finger before lighting the new one
        }
        else if (_hovered is not null)
        {
            _shownOn = _hovered;
            _alpha = MathF.Min(ShownAlpha, _alpha + step);
        }
        else
        {
            _alpha = MathF.Max(0f, _alpha - step);
        }
        Apply();
    }

    private void Apply()
    {
        var shown = _alpha > 0f && _shownOn is not null && !_shownOn.IsDestroyed;
        if (_veil.GameObject.ActiveSelf != shown)
            _veil.GameObject.SetActive(shown);
        if (!shown)
            return;
        var finger = _shownOn!.Transform;
        _veil.Position = finger.Position;
        _veil.Rotation = finger.Rotation;
        var colour = _veilMaterial.Color;
        if (colour.A != _alpha)
            _veilMaterial.Color = colour with { A = _alpha };
    }

    private RingGroupController? FingerUnderPointer()
    {
        if (!GameConstants.IsInputActive || World.Ui.PointerOverUi)
            return null;
        if (!World.Physics.RaycastFromScreen(World.Input.MousePosition, out var hit))
            return null;
        var finger = hit.Collider.GameObject.GetComponent<RingGroupController>();
        if (finger is null || !finger.isActive || !_ringManager.TapWouldAct(finger))
            return null;
        return finger;
    }
}
