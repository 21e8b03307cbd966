namespace Ringlet.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the next fixed step (depends on mass).</summary>
    Force,

    /// <summary>Metres per second squared over the next fixed step (ignores mass).</summary>
    Acceleration,

    /// <summary>An instant push in newton-seconds (depends on mass).</summary>
    Impulse,

    /// <summary>An instant change of velocity (ignores mass).</summary>
    VelocityChange,
}
