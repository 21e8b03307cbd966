using System.Runtime.InteropServices;

namespace Ringlet.App;

/// <summary>
/// The C library's heap in the windowed game. glibc gives every thread that meets a busy heap an arena of its own and
/// keeps each arena's freed pages: with the software renderer's fifteen threads, the runtime's and the game's
/// workers, that is several megabytes resident that no one uses (bench memory). Two arenas are plenty for a game
/// whose threads allocate little natively after start-up.
/// </summary>
internal static partial class NativeHeap
{
    private const int ArenaMaxOption = -8; // M_ARENA_MAX in glibc's malloc.h
    private const int Arenas = 2;

    /// <summary>Caps the arenas before the window's threads start; does nothing where the C library has no such setting.</summary>
    public static void LimitArenas()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = SetOption(ArenaMaxOption, Arenas);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not glibc (musl has no arenas to cap): the heap stays as it is.
        }
    }

    /// <summary>
    /// Hands the heap's wholly free pages back to the system: the start-up's pictures and the driver's uploads leave
    /// megabytes of them that the C library would keep resident. Safe from any thread.
    /// </summary>
    public static void ReturnFreePages()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = Trim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not glibc: its heap gives pages back by itself or not at all.
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int Trim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int SetOption(int option, int value);
}
