using System.Numerics;
using Ringlet.Engine;

namespace Helpers.Camera;

/// <summary>
/// Sits on the main camera and follows the live virtual camera (the active one with the highest priority,
/// the most recently activated winning ties), blending placement and lens over the blend time.
/// </summary>
public sealed class CameraBrain : Component
{
    public float DefaultBlendTime = 2f;
    public List<CustomBlend> CustomBlends = new();
    private VirtualCamera? _live;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation = Quaternion.Identity;
    private float _fromFov;
    private float _blendTime;
    private float _blendElapsed;

    public VirtualCamera? LiveCamera => _live;

    /// <summary>The blend time from one named camera to another: a custom blend, or the default.</summary>
    public float BlendTime(string from, string to) =>
        CustomBlends.Find(b => b.From == from && b.To == to)?.Time ?? DefaultBlendTime;

    protected override void LateUpdate()
    {
        var candidate = PickLive();
        if (candidate is null)
            return;
        var camera = GameObject.GetComponent<Ringlet.Engine.Rendering.Components.Camera>();
        if (candidate != _live)
        {
            _fromPosition = Transform.Position;
            _fromRotation = Transform.Rotation;
            _fromFov = camera?.FieldOfView ?? candidate.FieldOfView;
            _blendTime = _live is null ? 0 : BlendTime(_live.Name, candidate.Name);
            _blendElapsed = 0;
            _live = candidate;
        }

        _blendElapsed += World.Time.DeltaTime;
        var t = _blendTime <= 0 ? 1f : Math.Clamp(_blendElapsed / _blendTime, 0f, 1f);
        t = t * t * (3 - 2 * t);
        Transform.Position = Vector3.Lerp(_fromPosition, candidate.Transform.Position, t);
        Transform.Rotation = Quaternion.Slerp(_fromRotation, candidate.Transform.Rotation, t);
        if (camera is not null)
            camera.FieldOfView = _fromFov + (candidate.FieldOfView - _fromFov) * t;
    }

    private VirtualCamera? PickLive()
    {
        VirtualCamera? best = null;
        foreach (var v in World.FindObjectsOfType<VirtualCamera>())
        {
            if (best is null || v.Priority >= best.Priority)
                best = v;
        }
        return best;
    }
}
