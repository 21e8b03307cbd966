using System.Collections;
using Helpers.Settings;
using Ringlet.Engine;

namespace Helpers.Haptics;

/// <summary>
/// The game's single door to the vibration motor: requests are dropped while the player's vibration switch is
/// off; a duration repeats the pattern 20 times a second on the shared runner.
/// </summary>
public static class HapticManager
{
    [ThreadStatic] private static bool _enabled;
    [ThreadStatic] private static bool _initialized;
    [ThreadStatic] private static RoutineHandle _coroutine;

    public static bool Enabled => _enabled;
    public static bool Initialized => _initialized;

    /// <summary>Runs once per process; later calls change nothing.</summary>
    public static void Initialize(SettingsManager settingsManager, SettingsData settingsData)
    {
        if (_initialized)
            return;
        _initialized = true;
        _enabled = settingsData.Vibration;
        settingsManager.OnSettingsChanged += OnSettingsChanged;
    }

    /// <summary>Forgets the one-time set-up (a fresh engine world on this thread).</summary>
    public static void ResetForNewWorld()
    {
        _initialized = false;
        _enabled = false;
        _coroutine = default;
    }

    private static void OnSettingsChanged(SettingsData settings) => _enabled = settings.Vibration;

    public static void Selection() => Play(HapticTypes.Selection, 0);

    public static void LightImpact(float duration = 0, bool continuous = true) => Play(HapticTypes.LightImpact, duration, continuous);

    public static void MediumImpact() => Play(HapticTypes.MediumImpact, 0);

    public static void HeavyImpact() => Play(HapticTypes.HeavyImpact, 0);

    public static void Warning() => Play(HapticTypes.Warning, 0);

    public static void PlayContinuous(float duration, HapticTypes fallback)
    {
        if (_enabled)
            HapticsLibrary.Device.PlayContinuous(0.3f, 0.3f, duration, fallback);
    }

    public static void StopContinuous()
    {
        if (_coroutine.IsSet && World.Current is not null)
            OrvoCoroutine.Instance.StopTimer(_coroutine);
        HapticsLibrary.Device.StopContinuous();
    }

    /// <summary>One pattern, or the pattern repeated for a duration (the debug panel calls this directly).</summary>
    internal static void Play(HapticTypes type, float duration, bool continuous = true)
    {
        if (!_enabled)
            return;
        if (MathF.Abs(duration) < MathUtil.Epsilon)
        {
            HapticsLibrary.Device.Play(type);
            return;
        }
        _coroutine = OrvoCoroutine.Instance.Coroutine(PulseTrain.Rent(type, duration));
    }

    /// <summary>
    /// The pattern played every 0.05 s for a while, as a routine. A train that has played out goes back to a small
    /// pool, so the pulses of a ring's flight allocate nothing; one stopped half-way is simply left to the collector.
    /// </summary>
    private sealed class PulseTrain : IEnumerator
    {
        private static readonly WaitForSeconds Gap = new(0.05f);
        [ThreadStatic] private static Stack<PulseTrain>? _free;
        private HapticTypes _type;
        private float _pulses;
        private int _played;

        public static PulseTrain Rent(HapticTypes type, float duration)
        {
            var train = (_free ??= new Stack<PulseTrain>()).TryPop(out var free) ? free : new PulseTrain();
            train._type = type;
            // Counted in 32-bit floats: 0.15 s gives exactly three pulses.
            train._pulses = duration * 20f;
            train._played = 0;
            return train;
        }

        public object? Current => Gap;

        public bool MoveNext()
        {
            if (_played < _pulses)
            {
                HapticsLibrary.Device.Play(_type);
                _played++;
                return true;
            }
            if (_free is { Count: < 8 } free)
                free.Push(this);
            return false;
        }

        public void Reset() => _played = 0;
    }
}
