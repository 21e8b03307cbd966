using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ringlet.Engine.Raylib;

/// <summary>
/// The GL entry points raylib loaded itself, for what rlgl has no call for. glad keeps each GL function in an exported
/// pointer variable, filled when raylib makes its context; callers read the variable at each call, so finding it
/// before the window opens is harmless.
/// </summary>
internal static unsafe class GlExports
{
    /// <summary>The address of glad's pointer variable named <paramref name="variable"/>, or 0 where the native library does not export it.</summary>
    public static nint Find(string variable)
    {
        try
        {
            return NativeLibrary.TryLoad("raylib", typeof(Rlgl).Assembly, null, out var library)
                   && NativeLibrary.TryGetExport(library, variable, out var slot)
                ? slot
                : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
        {
            return 0;
        }
    }

    /// <summary>The function a slot from <see cref="Find"/> points at now; 0 before the context exists or without the slot.</summary>
    public static nint Function(nint slot) => slot == 0 ? 0 : *(nint*)slot;
}
