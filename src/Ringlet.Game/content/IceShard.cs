using System.Numerics;
using Game.Ring;
using Ringlet.Engine;

namespace Game.Content;

/// <summary>
/// One piece of a ring's ice shell. Once breaking the ice has given it a physics body, it tumbles away, shrinks
/// and hides itself, so thrown pieces neither pile up below the hand nor keep being drawn. A reused ring's piece
/// starts over whole, its body at rest until the ice breaks again.
/// </summary>
public sealed class IceShard : Component, IRingPart
{
    /// <summary>Seconds a thrown piece flies at full size.</summary>
    public const float HoldSeconds = 0.35f;

    /// <summary>Seconds it then takes to shrink away.</summary>
    public const float ShrinkSeconds = 0.55f;

    private Rigidbody? _body;
    private float _flying;
    private Vector3 _size;

    public bool IsThrown => _body is not null;

    protected override void Update()
    {
        if (_body is null)
        {
            _body = GetComponent<Rigidbody>();
            if (_body is not { Enabled: true })
            {
                _body = null;
                return;
            }
            _size = Transform.LocalScale;
            _flying = 0;
        }

        _flying += World.Time.DeltaTime;
        if (_flying <= HoldSeconds)
            return;
        var t = (_flying - HoldSeconds) / ShrinkSeconds;
        if (t >= 1f)
        {
            GameObject.SetActive(false);
            return;
        }
        Transform.LocalScale = _size * (1f - t * t);
    }

    public void OnRingReused()
    {
        _body = null;
        _flying = 0;
    }
}
