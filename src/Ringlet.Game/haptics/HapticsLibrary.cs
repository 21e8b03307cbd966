namespace Helpers.Haptics;

/// <summary>Where haptic requests end up: the device of the running engine thread.</summary>
public static class HapticsLibrary
{
    [ThreadStatic] private static IHapticsDevice? _device;

    public static IHapticsDevice Device
    {
        get => _device ??= new DesktopHaptics();
        set => _device = value;
    }
}
