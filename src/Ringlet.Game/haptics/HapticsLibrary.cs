using Ringlet.Engine;

namespace Helpers.Haptics;

/// <summary>Where haptic requests end up: the device of the running world.</summary>
public static class HapticsLibrary
{
    public static IHapticsDevice Device
    {
        get => WorldSlots.Current.Get<Holder>().Device;
        set => WorldSlots.Current.Get<Holder>().Device = value;
    }

    private sealed class Holder
    {
        public IHapticsDevice Device = new DesktopHaptics();
    }
}
