using System.ComponentModel;
using System.Diagnostics;

namespace Ringlet.Engine.Raylib;

/// <summary>Finds a bold sans TrueType font on this system: fontconfig first, then the usual folders.</summary>
public static class FontLocator
{
    /// <summary>Well-known bold sans fonts, most likely first, across Linux, Windows and macOS.</summary>
    public static IReadOnlyList<string> WellKnownPaths { get; } = BuildWellKnownPaths();

    /// <summary>A usable .ttf/.otf path, or null when there is none (callers fall back to raylib's font).</summary>
    public static string? Find() => Find(RunFcMatch(), WellKnownPaths, File.Exists);

    public static string? Find(string? fontconfigAnswer, IEnumerable<string> candidates, Func<string, bool> exists)
    {
        if (IsLoadable(fontconfigAnswer, exists))
        {
            return fontconfigAnswer!.Trim();
        }

        foreach (var path in candidates)
        {
            if (IsLoadable(path, exists))
            {
                return path;
            }
        }

        return null;
    }

    // raylib loads TrueType and OpenType outlines only (not collections or bitmap fonts).
    private static bool IsLoadable(string? path, Func<string, bool> exists)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return false;
        }

        var trimmed = path.Trim();
        var extension = Path.GetExtension(trimmed);
        return (extension.Equals(".ttf", StringComparison.OrdinalIgnoreCase) ||
                extension.Equals(".otf", StringComparison.OrdinalIgnoreCase)) && exists(trimmed);
    }

    private static string? RunFcMatch()
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", "sans:bold"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process is null)
            {
                return null;
            }

            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }

            return process.ExitCode == 0 ? output : null;
        }
        catch (Win32Exception)
        {
            return null; // no fontconfig on this system
        }
    }

    private static List<string> BuildWellKnownPaths()
    {
        var paths = new List<string>
        {
            "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
            "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf",
            "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
            "/usr/share/fonts/noto/NotoSans-Bold.ttf",
            "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
            "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
            "/Library/Fonts/Arial Bold.ttf",
        };
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (!string.IsNullOrEmpty(windows))
        {
            paths.Add(Path.Combine(windows, "segoeuib.ttf"));
            paths.Add(Path.Combine(windows, "arialbd.ttf"));
        }

        return paths;
    }
}
