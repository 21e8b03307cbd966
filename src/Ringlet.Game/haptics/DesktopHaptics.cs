using Ringlet.Engine;

namespace Helpers.Haptics;

/// <summary>
/// The desktop has no vibration motor: every pulse is recorded (kind and time, so tests can count them) and
/// announced, and the game's camera turns it into a short, subtle nudge.
/// </summary>
public sealed class DesktopHaptics : IHapticsDevice
{
    /// <summary>
    /// Pulses kept for inspection; older ones are dropped so a long session does not grow without bound. The room is
    /// made at once, so that a pulse never allocates.
    /// </summary>
    public const int MaxRecordedPulses = 4096;

    private readonly List<(HapticTypes Kind, double Time)> _pulses = new(MaxRecordedPulses);

    /// <summary>Raised for every pulse with its strength in 0..1.</summary>
    public event Action<HapticTypes, float>? Pulse;

    public IReadOnlyList<(HapticTypes Kind, double Time)> Pulses => _pulses;

    public bool ContinuousRunning { get; private set; }

    public int Count(HapticTypes kind) => _pulses.Count(p => p.Kind == kind);

    public void Clear() => _pulses.Clear();

    public void Play(HapticTypes type) => Record(type, Strength(type));

    public void PlayTransient(float intensity, float sharpness) => Record(HapticTypes.RigidImpact, Math.Clamp(intensity, 0, 1));

    public void PlayContinuous(float intensity, float sharpness, float duration, HapticTypes fallback)
    {
        ContinuousRunning = true;
        Record(fallback, Math.Clamp(intensity, 0, 1));
    }

    public void StopContinuous() => ContinuousRunning = false;

    public static float Strength(HapticTypes type) => type switch
    {
        HapticTypes.Selection => 0.15f,
        HapticTypes.LightImpact or HapticTypes.SoftImpact => 0.25f,
        HapticTypes.MediumImpact or HapticTypes.Success => 0.5f,
        HapticTypes.Warning => 0.6f,
        HapticTypes.HeavyImpact or HapticTypes.RigidImpact or HapticTypes.Failure => 0.85f,
        _ => 0.3f,
    };

    private void Record(HapticTypes kind, float strength)
    {
        if (_pulses.Count >= MaxRecordedPulses)
            _pulses.RemoveRange(0, MaxRecordedPulses / 2);
        _pulses.Add((kind, World.Current?.Time.TimeAsDouble ?? 0));
        Pulse?.Invoke(kind, strength);
    }
}
