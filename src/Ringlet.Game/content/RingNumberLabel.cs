using System.Numerics;
using Ringlet.Engine;

namespace Game.Content;

/// <summary>
/// The level number of a ring, for players who cannot tell the colours apart: shown while
/// <see cref="RingTemplates.ShowNumbers"/> is on, it sits on the front of the ring's band, facing the camera,
/// wherever the ring is (on a finger, flying, spinning).
/// </summary>
public sealed class RingNumberLabel : Component
{
    [SerializeField] private Transform? _ring;
    [SerializeField] private MeshRenderer? _renderer;
    [SerializeField] private float _frontDistance = 0.5f;

    /// <summary>The ring root the label follows (its local +Z is the ring's axis).</summary>
    public Transform? Ring
    {
        get => _ring;
        set => _ring = value;
    }

    public MeshRenderer? LabelRenderer
    {
        get => _renderer;
        set => _renderer = value;
    }

    /// <summary>How far in front of the ring's centre the label sits (ring scale 1).</summary>
    public float FrontDistance
    {
        get => _frontDistance;
        set => _frontDistance = value;
    }

    protected override void Start() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (_renderer is null || _ring is null)
            return;
        var show = RingTemplates.ShowNumbers;
        if (_renderer.Enabled != show)
            _renderer.Enabled = show;
        if (!show || Camera.Main is not { } camera)
            return;

        var scale = _ring.LossyScale.X;
        // A ring growing from nothing (a merge) has no usable frame yet.
        if (scale < 0.05f)
            return;
        var centre = _ring.Position;
        var axis = _ring.TransformDirection(Vector3.UnitZ);
        var toCamera = camera.Transform.Position - centre;
        var across = toCamera - Vector3.Dot(toCamera, axis) * axis;
        var front = across.LengthSquared() > 1e-8f ? Vector3.Normalize(across) : Vector3.Normalize(toCamera);
        Transform.Position = centre + front * (_frontDistance * scale);
        Transform.Rotation = camera.Transform.Rotation;
    }
}
