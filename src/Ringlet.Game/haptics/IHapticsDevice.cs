namespace Helpers.Haptics;

/// <summary>A vibration motor: one-shot patterns, transient taps and a continuous buzz.</summary>
public interface IHapticsDevice
{
    void Play(HapticTypes type);
    void PlayTransient(float intensity, float sharpness);
    void PlayContinuous(float intensity, float sharpness, float duration, HapticTypes fallback);
    void StopContinuous();
}
