using System.Numerics;
using Helpers.Haptics;
using Ringlet.Engine;

namespace Game.Ring;

/// <summary>
/// The playing piece: a level, a kind (plain or iced) and a thickness. Rings decide nothing; their finger and
/// the ring manager move, merge and destroy them. A ring only plays its own effects. A lifted ring rises above its
/// finger's tip and glows until it is sent or put back; its lift and drop tweens target the ring itself, so a
/// flight (which kills those) starts from where it hovers.
/// </summary>
public sealed class Ring : Component
{
    public RingSpeciality RingSpeciality;
    public Transform? ringModel;
    public float RingWidth = 1f;
    public Material? selectedMat;
    public Material? defaultMat;
    public RingGroupController? currentGroup;
    public int RingLevel;
    private Renderer? _meshRenderer;
    private Action? _settleScale;
    private Action? _landedHaptic;
    private bool _lifted;
    public ParticleSystem? confettiFX;
    public ParticleSystem? iceFX;
    public ParticleSystem? trailFX;
    public List<ParticleSystem> mergeFX = new();
    [SerializeField] private Transform? _iceCellsParent;

    /// <summary>The node holding the ice pieces (shown only while the ring is iced).</summary>
    public Transform? IceCellsParent
    {
        get => _iceCellsParent;
        set => _iceCellsParent = value;
    }

    protected override void Awake()
    {
        _meshRenderer = GameObject.GetComponentInChildren<Renderer>(includeInactive: true);
        defaultMat = _meshRenderer?.SharedMaterial;
    }

    public void Initialize(int ringLevel, RingSpeciality ringSpeciality)
    {
        RingLevel = ringLevel;
        SetPerm(ringSpeciality);
    }

    public void SetPerm(RingSpeciality ringSpeciality)
    {
        RingSpeciality = ringSpeciality;
        if (ringSpeciality is RingSpeciality.none or RingSpeciality.iced)
            _iceCellsParent?.GameObject.SetActive(ringSpeciality == RingSpeciality.iced);
    }

    /// <summary>Seconds a lifted ring takes to rise to where it hovers.</summary>
    public const float LiftSeconds = 0.22f;

    /// <summary>True from the lift until the ring is sent or put down.</summary>
    public bool IsLifted => _lifted;

    /// <summary>The lift effect: the glowing look, the scale punch, and the rise to above the finger's tip.</summary>
    public void Select()
    {
        if (_meshRenderer is not null)
            _meshRenderer.SharedMaterial = selectedMat;
        Transform.KillTweens();
        Transform.LocalScale = Vector3.One;
        Transform.PunchScale(new Vector3(0.2f), 0.3f, vibrato: 1, elasticity: 1).SetEase(Ease.Linear).SetRecyclable();
        World.Tweens.Kill(this);
        _lifted = true;
        if (currentGroup is not null)
            Transform.LocalMoveTo(currentGroup.HoverPoint, LiftSeconds).SetEase(Ease.OutBack).SetTarget(this).SetRecyclable();
    }

    /// <summary>Puts the ring back to full size; made once, for the completions of its punches and shakes.</summary>
    internal Action SettleScale => _settleScale ??= () => Transform.LocalScale = Vector3.One;

    /// <summary>
    /// The put-down effect: the normal look again, and a lifted ring goes back to its place on its finger, with a
    /// little hop when it is put back by a tap on its own finger. A ring that is not lifted only changes its look.
    /// </summary>
    public void Deselect(bool isJump)
    {
        var wasLifted = _lifted;
        _lifted = false;
        if (wasLifted || isJump)
        {
            World.Tweens.Kill(this);
            var place = currentGroup?.SlotOf(this) ?? Transform.LocalPosition;
            if (isJump)
            {
                HapticManager.LightImpact(0, true);
                Transform.LocalJumpTo(place, 0.2f, 1, 0.4f).SetEase(Ease.OutBack).SetTarget(this)
                    .OnComplete(_landedHaptic ??= () => HapticManager.LightImpact(0, true)).SetRecyclable();
            }
            else
            {
                Transform.LocalMoveTo(place, 0.18f).SetEase(Ease.OutQuad).SetTarget(this).SetRecyclable();
            }
        }
        if (_meshRenderer is not null)
            _meshRenderer.SharedMaterial = defaultMat;
    }

    /// <summary>
    /// An iced ring that was asked to lift: it shivers sideways for a moment, on its finger (the finger may sway
    /// meanwhile). Starts over when it is still shivering; allocates nothing.
    /// </summary>
    public void Shiver()
    {
        World.Tweens.Kill(this, complete: true);
        Transform.ShakeLocalPosition(ShiverSeconds, new Vector3(0.045f, 0f, 0.015f), vibrato: 40, randomness: 40f)
            .SetEase(Ease.Linear).SetTarget(this).SetRecyclable();
    }

    /// <summary>How long an iced ring shivers.</summary>
    public const float ShiverSeconds = 0.3f;

    /// <summary>The appear-by-merge effect of a freshly fused ring.</summary>
    public void Merge()
    {
        Transform.LocalScale = Vector3.Zero;
        HapticManager.MediumImpact();
        Transform.ScaleTo(Vector3.One, 0.05f).SetEase(Ease.OutBack).OnComplete(HapticManager.HeavyImpact);
        foreach (var fx in mergeFX)
            fx.Play(withChildren: true);
    }

    /// <summary>Breaks the ice: a shake, and physics throws the ice pieces off.</summary>
    public void BrokeIce()
    {
        // A shiver still going would leave the ring off its place once the ice's own shake has ended.
        World.Tweens.Kill(this, complete: true);
        HapticManager.MediumImpact();
        RingSpeciality = RingSpeciality.none;
        iceFX?.Play(withChildren: true);
        Transform.ShakePosition(0.4f, 0.1f, 20, 90, snapping: false, fadeOut: true)
            .OnComplete(SettleScale);
        if (_iceCellsParent is null)
            return;
        var random = World.Random;
        // Forward is away from the viewer (the camera looks down -Z): the pieces burst towards the player.
        var center = Transform.Position + 0.1f * -Vector3.UnitY + 0.2f * -Vector3.UnitZ;
        for (var i = 0; i < _iceCellsParent.ChildCount; i++)
        {
            var piece = _iceCellsParent.GetChild(i).GameObject;
            var body = piece.GetComponent<Rigidbody>() ?? piece.AddComponent<Rigidbody>();
            body.Mass = 0.3f;
            body.AngularVelocity = -Vector3.UnitX * random.Range(0, 20);
            body.AddExplosionForce(random.Range(20, 70), center, 6);
        }
    }

    /// <summary>The level-won effect.</summary>
    public void Finish()
    {
        Deselect(false);
        trailFX?.Stop(withChildren: true);
        HapticManager.LightImpact(0, true);
        confettiFX?.Play(withChildren: true);
    }

    /// <summary>Designer action "Speciality Set": flips plain and iced.</summary>
    public void SpecialitySetToggle()
    {
        RingSpeciality = RingSpeciality == RingSpeciality.iced ? RingSpeciality.none : RingSpeciality.iced;
        _iceCellsParent?.GameObject.SetActive(RingSpeciality == RingSpeciality.iced);
    }
}
