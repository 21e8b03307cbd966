using System.Numerics;
using Game.Ring;
using Ringlet.Engine;

namespace Game.Content;

/// <summary>
/// Poses the hand from its animators every frame: a finger whose animator says "isClose" folds down over the
/// palm, and when the hand's animator says "isSuccess" the fingers spread, the thumb goes up and the hand hops
/// happily <see cref="CheerHops"/> times, then stands still in its cheer (a world standing still is drawn once, not
/// every frame). Weights ease in and out; a disabled hand animator (a new layout) puts the cheer away at once. A finger
/// that refuses a tap sways sideways (<see cref="RingGroupController.SwayDegrees"/>). The finger nodes turn with the
/// spread and the sway, so the rings stay on their fingers.
/// </summary>
public sealed class HandPose : Component
{
    public const float CurlSeconds = 0.3f;
    public const float CheerSeconds = 0.35f;
    public const float BounceHeight = 0.14f;
    public const float WobbleDegrees = 4f;
    public const int CheerHops = 3;
    private const float HopsPerSecond = 1.7f;

    /// <summary>Seconds from the cheer's start to the end of its last hop; the hand is still from then on.</summary>
    public const float CheerHopSeconds = CheerHops / HopsPerSecond;

    [SerializeField] private SkinnedMeshRenderer? _mesh;
    [SerializeField] private Animator? _handAnimator;
    [SerializeField] private RingGroupController[] _fingers = [];
    [SerializeField] private Transform? _body;
    [SerializeField] private Vector3[] _pivots = [];
    [SerializeField] private float[] _spreadDegrees = [];
    [SerializeField] private int _curlShapeOffset = HandMesh.CurlShapeOffset;
    [SerializeField] private int _cheerShape = HandMesh.CheerShape;
    [SerializeField] private int _swayShapeOffset = HandMesh.SwayShapeOffset;

    private float[] _curl = [];
    private float _cheer;
    private float _cheerTime;
    private float _appliedCheer;
    private bool _swayApplied;
    private bool _captured;
    private Vector3 _bodyRestPosition;
    private Quaternion _bodyRestRotation;
    private Vector3[] _nodeRestPositions = [];
    private Quaternion[] _nodeRestRotations = [];

    /// <summary>How closed finger k is, 0 (open) to 1 (folded), before easing.</summary>
    public float CurlOf(int finger) => finger < _curl.Length ? _curl[finger] : 0f;

    /// <summary>How far the cheer has come, 0 to 1, before easing.</summary>
    public float Cheer => _cheer;

    /// <summary>The factory's wiring: the mesh, the animators, the body that bobs and each finger's spread about its base.</summary>
    internal void Configure(SkinnedMeshRenderer mesh, Animator handAnimator, RingGroupController[] fingers, Transform body,
        Vector3[] pivots, float[] spreadDegrees)
    {
        _mesh = mesh;
        _handAnimator = handAnimator;
        _fingers = fingers;
        _body = body;
        _pivots = pivots;
        _spreadDegrees = spreadDegrees;
    }

    protected override void Start() => Capture();

    protected override void LateUpdate()
    {
        if (!_captured)
            Capture();
        var dt = World.Time.DeltaTime;

        for (var k = 0; k < _fingers.Length; k++)
        {
            var closed = _fingers[k].FingerAnimator?.GetBool(RingGroupController.IsClose) == true;
            _curl[k] = Toward(_curl[k], closed ? 1f : 0f, dt / CurlSeconds);
            SetWeight(_curlShapeOffset + k, 100f * Smooth(_curl[k]));
        }

        if (_handAnimator is null || !_handAnimator.Enabled)
            _cheer = 0f;
        else
            _cheer = Toward(_cheer, _handAnimator.GetBool(RingManager.IsSuccess) ? 1f : 0f, dt / CheerSeconds);
        _cheerTime = _cheer > 0f ? _cheerTime + dt : 0f;

        var cheer = Smooth(_cheer);
        SetWeight(_cheerShape, 100f * cheer);

        var swaying = false;
        for (var k = 0; k < _fingers.Length; k++)
        {
            var sway = _fingers[k].SwayDegrees;
            swaying |= sway != 0f;
            var weight = 100f * sway / HandMesh.SwayDegrees;
            SetWeight(_swayShapeOffset + 2 * k, MathF.Max(0f, weight));
            SetWeight(_swayShapeOffset + 2 * k + 1, MathF.Max(0f, -weight));
        }

        if (cheer == 0f && _appliedCheer == 0f && !swaying && !_swayApplied)
            return;
        _appliedCheer = cheer;
        _swayApplied = swaying;
        PoseBody(cheer);
    }

    private void PoseBody(float cheer)
    {
        if (_body is not null)
        {
            // Both the hop and the wobble come back to zero at the end of each hop: stopping there is seamless.
            var time = MathF.Min(_cheerTime, CheerHopSeconds);
            var hop = MathF.Abs(MathF.Sin(MathF.PI * HopsPerSecond * time)) * BounceHeight * cheer;
            var wobble = MathF.Sin(MathF.PI * HopsPerSecond * time) * WobbleDegrees * cheer;
            _body.SetLocalPositionAndRotation(_bodyRestPosition + new Vector3(0f, hop, 0f),
                _bodyRestRotation * MathUtil.FromEuler(0f, 0f, wobble));
        }

        for (var k = 0; k < _fingers.Length && k < _nodeRestPositions.Length; k++)
        {
            var turn = MathUtil.FromEuler(0f, 0f, _spreadDegrees[k] * cheer + _fingers[k].SwayDegrees);
            var pivot = _pivots[k];
            _fingers[k].Transform.SetLocalPositionAndRotation(pivot + Vector3.Transform(_nodeRestPositions[k] - pivot, turn),
                turn * _nodeRestRotations[k]);
        }
    }

    private void Capture()
    {
        if (_captured)
            return;
        _captured = true;
        _curl = new float[_fingers.Length];
        if (_body is not null)
        {
            _bodyRestPosition = _body.LocalPosition;
            _bodyRestRotation = _body.LocalRotation;
        }
        var count = Math.Min(_fingers.Length, Math.Min(_pivots.Length, _spreadDegrees.Length));
        _nodeRestPositions = new Vector3[count];
        _nodeRestRotations = new Quaternion[count];
        for (var k = 0; k < count; k++)
        {
            _nodeRestPositions[k] = _fingers[k].Transform.LocalPosition;
            _nodeRestRotations[k] = _fingers[k].Transform.LocalRotation;
        }
    }

    private void SetWeight(int shape, float weight)
    {
        if (_mesh?.SharedMesh is not { } mesh || shape < 0 || shape >= mesh.BlendShapeCount)
            return;
        if (_mesh.GetBlendShapeWeight(shape) != weight)
            _mesh.SetBlendShapeWeight(shape, weight);
    }

    private static float Toward(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
