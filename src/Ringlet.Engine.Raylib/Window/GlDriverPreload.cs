using System.Runtime.InteropServices;

namespace Ringlet.Engine.Raylib;

/// <summary>
/// Loads the system's OpenGL driver on a worker while the program is still starting. Opening a window loads it on the
/// calling thread (Mesa's, with LLVM, is tens of milliseconds of mapping and relocating); loaded early, the window's
/// opening finds it in place, as the dynamic loader hands out a library it already holds. Mesa's drivers are one file
/// under many names (the software one among them), so the same load serves whichever driver the display picks.
/// Where no such file is found, nothing happens and the window loads its driver as before.
/// </summary>
public static class GlDriverPreload
{
    /// <summary>Starts the load on a background thread; returns at once.</summary>
    public static void Start()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH") is { Length: > 0 })
        {
            // Elsewhere the driver is not Mesa's, and a chosen driver folder is the user's to pick.
            return;
        }

        var candidates = Candidates(RuntimeInformation.ProcessArchitecture);
        new Thread(() =>
        {
            foreach (var path in candidates)
            {
                if (File.Exists(path))
                {
                    NativeLibrary.TryLoad(path, out _);
                    return;
                }
            }
        })
        { IsBackground = true, Name = "GL driver load" }.Start();
    }

    /// <summary>Where the distributions put Mesa's drivers, the multiarch folder first.</summary>
    internal static string[] Candidates(Architecture architecture)
    {
        var triplet = architecture switch
        {
            Architecture.X64 => "x86_64-linux-gnu",
            Architecture.Arm64 => "aarch64-linux-gnu",
            _ => null,
        };
        string[] folders = triplet is null ? ["/usr/lib64/dri", "/usr/lib/dri"] : [$"/usr/lib/{triplet}/dri", "/usr/lib64/dri", "/usr/lib/dri"];
        return [.. folders.Select(folder => folder + "/swrast_dri.so")];
    }
}
