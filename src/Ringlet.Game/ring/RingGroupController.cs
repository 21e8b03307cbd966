using System.Collections;
using System.Numerics;
using Game.Level;
using Helpers;
using Helpers.Haptics;
using Ringlet.Engine;

namespace Game.Ring;

/// <summary>
/// One finger: its stack of rings (bottom first), taps, the flight of a ring sent here, and the merge routine
/// that fuses equal rings into rings of the next level.
/// </summary>
public sealed class RingGroupController : Component, IPointerTapHandler
{
    public static readonly int IsClose = Animator.StringToHash("isClose");

    /// <summary>A refused tap wags the finger "no": out by this many degrees, back past rest, and still, in this time.</summary>
    public const float RefuseDegrees = 8f;
    public const float RefuseSeconds = 0.5f;

    /// <summary>A lifted ring hovers this far under the finger's top point: a little above the tip.</summary>
    public const float HoverBelowTopPoint = 0.3f;

    /// <summary>The finger's length for the rings, authored; how many rings it takes is the rules' (six).</summary>
    public float FingerWidth = 2f;
    public OrvoEvent OnGroupSelected = new();
    public Transform? topPoint;
    [SerializeField] private FingerType _fingerType;
    [SerializeField] private Animator? _animator;
    private readonly List<Ring> _rings = new();
    // Fusions made on this finger since a ring last landed on it: the cascade of the move that is settling.
    private int _fusionsThisMove;
    // None until the ring manager lays out the hand (Initialize).
    private RingManager? _ringManager;
    public bool isActive;
    private Sequence? _tween;
    // The flight in progress to this finger (one at a time: the finger takes no taps until it ends) and the steps
    // of every flight, made once so that a move allocates nothing.
    private Ring? _flyingRing;
    private float _flyingSpin;
    private readonly Action _onRiseStarted;
    private readonly Action _onTopReached;
    private readonly Action _onDropStarted;
    private readonly Action _onLanded;
    private readonly Action _onMergesDone;
    private readonly MergeWalk _mergeWalk;
    private RoutineHandle _merging;
    // Ice broken outside a move shakes for 0.4 s; the rings it freed fuse once it has settled.
    private readonly WaitForSeconds _iceSettle = new(0.4f);
    private readonly Action _onFreedMergesDone;
    private int _layoutGeneration;
    private bool _moveInProgress;
    private bool _freedMergesRunning;
    // The refusal wag: a punch of SwayDegrees, keyed on an object of its own so it never stops a flight.
    private readonly object _swayKey = new();
    private readonly Func<Vector3> _getSway;
    private readonly Action<Vector3> _setSway;
    private readonly Func<float> _getFlex;
    private readonly Action<float> _setFlex;
    private readonly Action _endFlex;
    [SerializeField] private AnimatorOverrideController? _animatorOverrideController;
    public SkinnedMeshRenderer? handMesh;

    public RingGroupController()
    {
        _onRiseStarted = OnRiseStarted;
        _onTopReached = OnTopReached;
        _onDropStarted = OnDropStarted;
        _onLanded = OnLanded;
        _onMergesDone = OnMergesDone;
        _onFreedMergesDone = OnFreedMergesDone;
        _mergeWalk = new MergeWalk(this);
        _getFlex = () => handMesh?.GetBlendShapeWeight((int)_fingerType) ?? 0f;
        _setFlex = w => handMesh?.SetBlendShapeWeight((int)_fingerType, w);
        _endFlex = () => handMesh?.SetBlendShapeWeight((int)_fingerType, 0);
        _getSway = () => new Vector3(SwayDegrees, 0f, 0f);
        _setSway = v => SwayDegrees = v.X;
    }

    public FingerType FingerType
    {
        get => _fingerType;
        set => _fingerType = value;
    }

    public Animator? FingerAnimator
    {
        get => _animator;
        set => _animator = value;
    }

    public AnimatorOverrideController? OverrideController
    {
        get => _animatorOverrideController;
        set => _animatorOverrideController = value;
    }

    public void Initialize(RingManager ringManager, bool isClose)
    {
        if (_animator is not null)
        {
            _animator.RuntimeAnimatorController = _animatorOverrideController;
            _animator.SetBool(IsClose, isClose);
        }
        isActive = !isClose;
        IsClosed = isClose;
        _layoutGeneration++;
        _moveInProgress = false;
        _freedMergesRunning = false;
        World.Tweens.Kill(_swayKey);
        SwayDegrees = 0f;
        // A layout laid out again ends what the last one had going here: a flight, the merges, rings fusing away.
        _tween?.Kill();
        _tween = null;
        _flyingRing = null;
        this.SafeStop(_merging);
        _merging = default;
        _rings.Clear();
        _ringManager = ringManager;
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
        {
            if (Transform.GetChild(i).GameObject.GetComponent<Ring>() is { } ring)
                ringManager.Pool.Return(ring);
        }
    }

    /// <summary>The finger is closed for the level laid out: it shows the closed pose and takes no taps.</summary>
    public bool IsClosed { get; private set; }

    /// <summary>A ring is flying here or fusing here: the finger waits for that, it does not refuse the player.</summary>
    public bool IsBusy => _moveInProgress || _freedMergesRunning;

    /// <summary>How far the finger is turned sideways now (the refusal wag); the hand's pose turns it, rings and all.</summary>
    public float SwayDegrees { get; private set; }

    /// <summary>
    /// Where a lifted ring of this finger hovers, in the finger's space: a little above the finger's tip (just under
    /// its top point), and always clear above the stack.
    /// </summary>
    public Vector3 HoverPoint
    {
        get
        {
            var clear = GetCurrentRingsHeight() + 0.1f;
            var underTop = topPoint is null ? clear : Transform.InverseTransformPoint(topPoint.Position).Y - HoverBelowTopPoint;
            return Vector3.UnitY * MathF.Max(clear, underTop);
        }
    }

    /// <summary>The place of <paramref name="ring"/> on this finger's stack, in the finger's space.</summary>
    public Vector3 SlotOf(Ring ring)
    {
        var height = 0f;
        foreach (var r in _rings)
        {
            if (r == ring)
                return Vector3.UnitY * height;
            height += r.RingWidth;
        }
        return ring.Transform.LocalPosition;
    }

    /// <summary>
    /// The finger shakes "no" sideways, its rings with it: a tap it cannot serve. Starts over from rest when it is
    /// still shaking; allocates nothing.
    /// </summary>
    public void Refuse()
    {
        World.Tweens.Kill(_swayKey);
        SwayDegrees = 0f;
        World.Tweens.Punch(_getSway, _setSway, new Vector3(RefuseDegrees, 0f, 0f), RefuseSeconds, vibrato: 6, elasticity: 1f)
            .SetEase(Ease.InOutSine).SetTarget(_swayKey).SetRecyclable();
    }

    /// <summary>
    /// The stack as the rules read it (each ring's level and ice, bottom first): the one answer to what may land,
    /// be lifted or fuse here. Rings in flight to this finger are not on it yet.
    /// </summary>
    public FingerStack Stack
    {
        get
        {
            var stack = new FingerStack();
            foreach (var ring in _rings)
                stack.Push(ring.RingLevel, ring.RingSpeciality == RingSpeciality.iced);
            return stack;
        }
    }

    /// <summary>The height of the stack, where the next ring sits.</summary>
    public float GetCurrentRingsHeight()
    {
        var height = 0f;
        foreach (var ring in _rings)
            height += ring.RingWidth;
        return height;
    }

    /// <summary>Places a ring of a layout; a kind the rules do not know is laid out plain (the ring manager says so).</summary>
    public void InitializeRing(Ring template, RingData ringData) =>
        PlaceRing(template, false, ringData.RingSpeciality == RingSpeciality.iced ? RingSpeciality.iced : RingSpeciality.none);

    public void AddRing(Ring template, bool isMerged) => PlaceRing(template, isMerged, RingSpeciality.none);

    private void PlaceRing(Ring template, bool isMerged, RingSpeciality speciality)
    {
        var manager = _ringManager ?? throw new InvalidOperationException("The finger is not initialised.");
        var ring = manager.Pool.Take(template, Transform);
        if (isMerged)
            ring.Merge();
        ring.Transform.LocalPosition = Vector3.UnitY * GetCurrentRingsHeight();
        ring.Transform.LocalRotation = MathUtil.FromEuler(-90, 0, 0);
        // The punch starts while a merged ring is still growing from 0; it settles on full size, not on that mid value.
        ring.Transform.PunchScale(new Vector3(0.4f), 0.15f, vibrato: 1, elasticity: 1).SetDelay(0.02f)
            .OnComplete(ring.SettleScale).SetRecyclable();
        ring.currentGroup = this;
        ring.RingLevel = template.RingLevel;
        ring.SetPerm(speciality);
        _rings.Add(ring);
    }

    /// <summary>
    /// Takes the stack back to <paramref name="target"/> (an undo): the rings above the part both stacks share leave
    /// the way fused rings do, shrinking away, and the target's rings above it are placed the way a layout places
    /// them. A ring whose ice broke is placed anew, so its ice is whole again.
    /// </summary>
    internal void RestoreStack(FingerStack target, RingManager manager)
    {
        var current = Stack;
        var keep = 0;
        while (keep < current.Count && keep < target.Count && current.LevelAt(keep) == target.LevelAt(keep)
               && current.IsIcedAt(keep) == target.IsIcedAt(keep))
        {
            keep++;
        }
        for (var i = _rings.Count - 1; i >= keep; i--)
        {
            var ring = _rings[i];
            RemoveRing(ring, true);
            ring.Transform.ScaleTo(0f, 0.12f).SetEase(Ease.InBack);
        }
        for (var i = keep; i < target.Count; i++)
            PlaceRing(manager.GetRing(target.LevelAt(i)), false, target.IsIcedAt(i) ? RingSpeciality.iced : RingSpeciality.none);
    }

    /// <summary>The top ring comes back from <paramref name="worldPoint"/> (where its move took it) in a short hop.</summary>
    internal void FlyTopRingFrom(Vector3 worldPoint, float duration)
    {
        if (_rings.Count == 0)
            return;
        var ring = _rings[^1];
        var rest = ring.Transform.LocalPosition;
        ring.Transform.Position = worldPoint;
        ring.Transform.LocalJumpTo(rest, 0.6f, 1, duration).SetEase(Ease.Linear).SetRecyclable();
    }

    /// <summary>Takes a ring off the stack; a fused one lingers a moment, shrinking, then goes back to the pool.</summary>
    public void RemoveRing(Ring ring, bool isMerged)
    {
        _rings.Remove(ring);
        RemoveNullRings();
        if (isMerged)
            _ringManager?.Pool.ReturnLater(ring);
    }

    /// <summary>Lifts the top ring unless the finger is empty or that ring is iced; the ring stays in the stack.</summary>
    public Ring? SelectRing()
    {
        if (!Stack.CanLift)
            return null;
        var top = _rings[^1];
        top.Select();
        return top;
    }

    /// <summary>Flies a lifted ring from its finger to this one, lands it and runs the merge routine.</summary>
    public void GoRing(Ring ring)
    {
        var manager = _ringManager ?? throw new InvalidOperationException("The finger is not initialised.");
        var source = ring.currentGroup ?? throw new InvalidOperationException("The ring belongs to no finger.");

        _tween?.Kill();
        World.Tweens.Kill(ring);

        isActive = false;
        _moveInProgress = true;
        GameConstants.IsInMergeSequence = true;
        GameConstants.InMergeSequence++;
        manager.InputManager.SetActive(false);

        ring.Transform.SetParent(Transform, worldPositionStays: true);
        source.RemoveRing(ring, false);
        RingManager.MovingRings.Add(ring);

        ring.Transform.LocalRotateTo(new Vector3(-90, 0, 0), 0.1f, RotateMode.Fast).SetEase(Ease.Linear).SetDelay(0.15f)
            .SetRecyclable();
        ring.trailFX?.Play(withChildren: true);

        var landingHeight = GetCurrentRingsHeight();
        var rise = source.topPoint!.Position + 0.5f * Vector3.UnitY;
        var spin = source.Transform.Position.X - topPoint!.Position.X > 0 ? 360f : -360f;
        var drop = Transform.TransformPoint(Vector3.UnitY * landingHeight);

        _flyingRing = ring;
        _flyingSpin = spin;
        // Targeting the finger stops the flight with the finger; recycling makes the next flight cost nothing.
        var sequence = World.Tweens.Sequence().SetTarget(this).SetRecyclable();
        sequence.Append(ring.Transform.MoveTo(rise, 0.15f).SetEase(Ease.Linear).OnStart(_onRiseStarted));
        sequence.AppendCallback(_onTopReached);
        sequence.AppendInterval(0.3f);
        sequence.Append(ring.Transform.MoveTo(drop, 0.15f).SetEase(Ease.Linear).OnStart(_onDropStarted));
        sequence.AppendCallback(_onLanded);
        _tween = sequence;
    }

    private void OnRiseStarted()
    {
        _ringManager?.InputManager.SetActive(true);
        HapticManager.LightImpact(0.15f, true);
    }

    private void OnTopReached()
    {
        var ring = _flyingRing!;
        ring.Transform.JumpTo(topPoint!.Position, 1.1f, 1, 0.3f).SetEase(Ease.Linear).SetRecyclable();
        ring.Transform.LocalRotateTo(new Vector3(_flyingSpin, 0, 0), 0.3f, RotateMode.LocalAxisAdd).SetRecyclable();
    }

    private void OnDropStarted()
    {
        HapticManager.LightImpact(0.15f, true);
        Flex();
    }

    private void OnLanded()
    {
        // The sequence goes back to the pool when it ends: forget it, so a later Kill cannot reach its next use.
        _tween = null;
        var ring = _flyingRing!;
        _flyingRing = null;
        Land(ring, _ringManager!);
    }

    /// <summary>The finger bends as a ring drops onto it: the emptier the finger, the deeper the bend.</summary>
    private void Flex()
    {
        if (handMesh is null)
            return;
        handMesh.SetBlendShapeWeight((int)_fingerType, 0);
        var target = FlexTarget(_rings.Count);
        World.Tweens.To(_getFlex, _setFlex, target, 0.15f)
            .SetEase(Ease.Linear)
            .SetTarget(handMesh)
            .OnComplete(_endFlex)
            .SetRecyclable();
    }

    /// <summary>100 for an empty finger, 18 less per ring, never below 0.</summary>
    public static float FlexTarget(int ringCount) => 100f - Math.Clamp(18f * ringCount, 0f, 100f);

    private void Land(Ring ring, RingManager manager)
    {
        ring.trailFX?.Stop(withChildren: true);
        HapticManager.MediumImpact();
        ring.Transform.LocalPosition = Vector3.UnitY * GetCurrentRingsHeight();
        ring.Transform.LocalRotation = MathUtil.FromEuler(-90, 0, 0);
        ring.Transform.LocalScale = Vector3.One;
        ring.Transform.PunchScale(new Vector3(0.3f), 0.1f, vibrato: 1, elasticity: 1).SetEase(Ease.Linear).SetRecyclable();
        ring.currentGroup = this;
        _fusionsThisMove = 0;
        _rings.Add(ring);
        RingManager.MovingRings.Remove(ring);
        manager.OnRingLanded.SafeInvoke(ring);
        // The routine's first pass runs at once; with no equal neighbours it would only finish the move.
        if (Stack.HasFusablePair)
            _merging = StartCoroutine(_mergeWalk.Begin(_onMergesDone));
        else
            MoveFinished(manager);
    }

    private void OnMergesDone() => MoveFinished(_ringManager!);

    private void MoveFinished(RingManager manager)
    {
        _moveInProgress = false;
        GameConstants.IsInMergeSequence = false;
        GameConstants.InMergeSequence--;
        manager.OnMoveSettled.SafeInvoke(_fusionsThisMove);
        _fusionsThisMove = 0;
        manager.OnRingMove.SafeInvoke();
        // A won level keeps every finger closed to taps until the next layout.
        isActive = !GameConstants.IsLevelCompleted;
    }

    /// <summary>
    /// After ice broke on this finger outside a move (the "Break the ice" offer): once the ice has shaken off, the
    /// merge routine fuses the equal rings it freed, as after a landing, and no move is counted. The finger takes
    /// no taps meanwhile and the board counts as busy (<see cref="GameConstants.InMergeSequence"/>).
    /// </summary>
    public void MergeFreedRings()
    {
        // A ring on its way here sets off the same walk when it lands.
        if (_moveInProgress || _freedMergesRunning || !Stack.HasFusablePair)
            return;
        _freedMergesRunning = true;
        isActive = false;
        GameConstants.IsInMergeSequence = true;
        GameConstants.InMergeSequence++;
        _merging = StartCoroutine(FreedMerges(_layoutGeneration));
    }

    private IEnumerator FreedMerges(int generation)
    {
        yield return _iceSettle;
        // A new layout since (a restart) has reset the board's counters and holds other rings.
        if (generation != _layoutGeneration)
            yield break;
        yield return CheckMerge(_onFreedMergesDone);
    }

    private void OnFreedMergesDone()
    {
        _freedMergesRunning = false;
        GameConstants.InMergeSequence--;
        GameConstants.IsInMergeSequence = GameConstants.InMergeSequence > 0;
        isActive = !IsClosed && !GameConstants.IsLevelCompleted;
    }

    /// <summary>
    /// The merge routine: the rules' merge walk played out in time, pass after pass from the top down until a pass
    /// fuses nothing, then <paramref name="action"/>. Each step asks the stack whether its pair fuses; the pair then
    /// slides together and the fusion lands 0.151 later, the next step 0.25 after the last.
    /// </summary>
    public IEnumerator CheckMerge(Action action) => _mergeWalk.Begin(action);

    /// <summary>Carries out the fusion the rules make at <paramref name="position"/> on the ring objects.</summary>
    private void Fuse(int position)
    {
        if (position >= _rings.Count || _ringManager is null)
            return;
        var stack = Stack;
        // A layout laid out again since the step was taken has other rings there; they are not this step's pair.
        if (!stack.FusesAt(position))
            return;
        var fusion = stack.FuseAt(position, _ringManager.maxRingLevel);
        _fusionsThisMove++;
        var lower = _rings[position - 1];
        var upper = _rings[position];
        if (fusion.IceBroken)
        {
            var iced = _rings[position - 2];
            iced.BrokeIce();
            _ringManager.OnIceBroken.SafeInvoke(iced);
        }
        RemoveRing(lower, true);
        RemoveRing(upper, true);
        // The fused pair lingers until it goes back to the pool; shrink it away so only the new ring shows.
        lower.Transform.ScaleTo(0f, 0.12f).SetEase(Ease.InBack).SetRecyclable();
        upper.Transform.ScaleTo(0f, 0.12f).SetEase(Ease.InBack).SetRecyclable();
        AddRing(_ringManager.GetRing(fusion.Level), true);
        _ringManager.OnRingFused.SafeInvoke(_rings[^1]);
    }

    public int GetRingCount() => _rings.Count;

    /// <summary>The ring on top of the stack, or none for an empty finger.</summary>
    public Ring? TopRing => _rings.Count > 0 ? _rings[^1] : null;

    /// <summary>Where a ring sent here would come to rest, in the world: the top of the stack.</summary>
    public Vector3 LandingPoint => Transform.TransformPoint(Vector3.UnitY * GetCurrentRingsHeight());

    public int GetRingCount(int level)
    {
        var n = 0;
        foreach (var ring in _rings)
        {
            if (ring.RingLevel == level)
                n++;
        }
        return n;
    }

    public Ring[] GetRings() => _rings.ToArray();

    public Ring[] GetRingsOrderLevel() => _rings.OrderBy(r => r.RingLevel).ToArray();

    /// <summary>For the level editor: every ring among the finger's child nodes, lowest first (fused ones on their way out left out).</summary>
    public List<Ring> GetRingsByHeightEditor() =>
        GameObject.GetComponentsInChildren<Ring>(includeInactive: true).Where(r => !r.IsLeaving).OrderBy(r => r.Transform.Position.Y).ToList();

    /// <summary>For the level editor: drops destroyed rings from the stack.</summary>
    public void RemoveNullRings() => _rings.RemoveAll(r => r.IsDestroyed || r.GameObject.IsDestroyed);

    /// <summary>
    /// A press that began on this finger's collider was released over it. A finger that takes no taps (closed, or
    /// left out by the first level's tutorial) says so while the board is in play; one that is only busy with a
    /// ring arriving says nothing.
    /// </summary>
    public void OnPointerTap()
    {
        if (!GameConstants.IsInputActive)
            return;
        if (!isActive)
        {
            if (!IsBusy && !GameConstants.IsLevelCompleted)
                _ringManager?.OnTapRefused.SafeInvoke(this, TapRefusal.Closed);
            return;
        }
        OnGroupSelected.SafeInvoke();
        _ringManager?.OnFingerSelected.SafeInvoke(this);
    }

    /// <summary>
    /// The finger's merge routine, made once and rewound for every landing, so merges allocate nothing: passes
    /// from the top of the stack down, each fusing step sliding its pair together, fusing it 0.151 s later and
    /// taking the next step 0.25 s after the last; a pass that fused announces its last level and another
    /// follows at once; the first that fuses nothing ends the routine with its action.
    /// </summary>
    private sealed class MergeWalk(RingGroupController finger) : IEnumerator
    {
        private const float FuseDelay = 0.151f;
        private const float StepPause = 0.25f;

        private readonly WaitForGameTime _wait = new();
        private Action _action = static () => { };
        private State _state;
        private int _step;
        private int _fusing;
        private int _remembered;
        private bool _merged;
        private double _nextStep;

        private enum State { Pass, Walk, Fuse, Pause, Done }

        public object? Current { get; private set; }

        public IEnumerator Begin(Action action)
        {
            _action = action;
            _state = State.Pass;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            var rings = finger._rings;
            while (true)
            {
                switch (_state)
                {
                    case State.Pass:
                        if (rings.Count < 2)
                            return Finish();
                        _step = rings.Count - 1;
                        _remembered = 0;
                        _merged = false;
                        _state = State.Walk;
                        break;

                    case State.Walk:
                        for (; _step >= 1; _step--)
                        {
                            if (_step >= rings.Count)
                                continue;
                            var stack = finger.Stack;
                            _remembered = stack.LevelAt(_step);
                            if (!stack.FusesAt(_step))
                                continue;

                            _merged = true;
                            var meeting = rings[_step - 1].Transform.Position;
                            rings[_step].Transform.MoveTo(meeting, 0.15f).SetEase(Ease.InBack).SetRecyclable();
                            rings[_step - 1].Transform.MoveTo(meeting, 0.15f).SetEase(Ease.InBack).SetRecyclable();
                            var now = finger.World.Time.TimeAsDouble;
                            _nextStep = now + StepPause;
                            _fusing = _step--;
                            _state = State.Fuse;
                            return WaitUntil(now + FuseDelay);
                        }
                        if (!_merged)
                            return Finish();
                        finger._ringManager?.OnRingMerged.SafeInvoke(_remembered);
                        _state = State.Pass;
                        break;

                    case State.Fuse:
                        finger.Fuse(_fusing);
                        _state = State.Pause;
                        return WaitUntil(_nextStep);

                    case State.Pause:
                        _state = State.Walk;
                        break;

                    default:
                        return false;
                }
            }
        }

        private bool WaitUntil(double time)
        {
            _wait.Until = time;
            Current = _wait;
            return true;
        }

        private bool Finish()
        {
            _state = State.Done;
            Current = null;
            _action();
            return false;
        }

        public void Reset() => Begin(_action);
    }
}
