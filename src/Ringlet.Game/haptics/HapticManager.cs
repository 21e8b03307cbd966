using System.Collections;
using Helpers.Settings;
using Ringlet.Engine;

namespace Helpers.Haptics;

/// <summary>
/// The game's single door to the vibration motor: requests are dropped while the player's vibration switch is
/// off; a duration repeats the pattern 20 times a second on the shared runner. Its state belongs to the running
/// world.
/// </summary>
public static class HapticManager
{
    private static State S => WorldSlots.Current.Get<State>();

    public static bool Enabled => S.Enabled;
    public static bool Initialized => S.Initialized;

    /// <summary>Runs once per world (once per run of the game); later calls change nothing.</summary>
    public static void Initialize(SettingsManager settingsManager, SettingsData settingsData)
    {
        var s = S;
        if (s.Initialized)
            return;
        s.Initialized = true;
        s.Enabled = settingsData.Vibration;
        settingsManager.OnSettingsChanged += s.OnSettingsChanged;
    }

    public static void Selection() => Play(HapticTypes.Selection, 0);

    public static void LightImpact(float duration = 0, bool continuous = true) => Play(HapticTypes.LightImpact, duration, continuous);

    public static void MediumImpact() => Play(HapticTypes.MediumImpact, 0);

    public static void HeavyImpact() => Play(HapticTypes.HeavyImpact, 0);

    public static void Warning() => Play(HapticTypes.Warning, 0);

    public static void PlayContinuous(float duration, HapticTypes fallback)
    {
        if (S.Enabled)
            HapticsLibrary.Device.PlayContinuous(0.3f, 0.3f, duration, fallback);
    }

    public static void StopContinuous()
    {
        // Outside a world (the program closing) nothing is playing.
        if (World.Current is null)
            return;
        if (S.Coroutine.IsSet)
            OrvoCoroutine.Instance.StopTimer(S.Coroutine);
        HapticsLibrary.Device.StopContinuous();
    }

    /// <summary>One pattern, or the pattern repeated for a duration (the debug panel calls this directly).</summary>
    internal static void Play(HapticTypes type, float duration, bool continuous = true)
    {
        var s = S;
        if (!s.Enabled)
            return;
        if (MathF.Abs(duration) < MathUtil.Epsilon)
        {
            HapticsLibrary.Device.Play(type);
            return;
        }
        s.Coroutine = OrvoCoroutine.Instance.Coroutine(PulseTrain.Rent(s.FreeTrains, type, duration));
    }

    private sealed class State
    {
        public bool Enabled;
        public bool Initialized;
        public RoutineHandle Coroutine;
        public readonly Stack<PulseTrain> FreeTrains = new();

        public void OnSettingsChanged(SettingsData settings) => Enabled = settings.Vibration;
    }

    /// <summary>
    /// The pattern played every 0.05 s for a while, as a routine. A train that has played out goes back to a small
    /// pool, so the pulses of a ring's flight allocate nothing; one stopped half-way is simply left to the collector.
    /// </summary>
    private sealed class PulseTrain : IEnumerator
    {
        private static readonly WaitForSeconds Gap = new(0.05f);
        private Stack<PulseTrain> _free = null!;
        private HapticTypes _type;
        private float _pulses;
        private int _played;

        public static PulseTrain Rent(Stack<PulseTrain> pool, HapticTypes type, float duration)
        {
            var train = pool.TryPop(out var free) ? free : new PulseTrain();
            train._free = pool;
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
            if (_free.Count < 8)
                _free.Push(this);
            return false;
        }

        public void Reset() => _played = 0;
    }
}
