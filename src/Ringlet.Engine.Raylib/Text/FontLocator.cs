using System.Runtime.InteropServices;

namespace Ringlet.Engine.Raylib;

/// <summary>Finds a bold sans TrueType font on this system: fontconfig first, then the usual folders.</summary>
/// <remarks>fontconfig is asked in this process, through its C library, which is unloaded again afterwards: running
/// `fc-match` instead brought in the process, pipe and socket machinery of the runtime, about a megabyte that stayed
/// resident all session for one answer at start-up (bench memory).</remarks>
public static unsafe class FontLocator
{
    /// <summary>Well-known bold sans fonts, most likely first, across Linux, Windows and macOS.</summary>
    public static IReadOnlyList<string> WellKnownPaths { get; } = BuildWellKnownPaths();

    /// <summary>A usable .ttf/.otf path, or null when there is none (callers fall back to raylib's font).</summary>
    public static string? Find() => Find(AskFontconfig(), WellKnownPaths, File.Exists);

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

    /// <summary>The file fontconfig picks for "sans:bold" (as <c>fc-match sans:bold</c> would), or null when there
    /// is no fontconfig or it has no answer.</summary>
    internal static string? AskFontconfig()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD() || !NativeLibrary.TryLoad(FontconfigLibrary, out var library))
            return null;
        try
        {
            var init = (delegate* unmanaged<nint>)NativeLibrary.GetExport(library, "FcInitLoadConfigAndFonts");
            var parse = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(library, "FcNameParse");
            var substitute = (delegate* unmanaged<nint, nint, int, int>)NativeLibrary.GetExport(library, "FcConfigSubstitute");
            var defaults = (delegate* unmanaged<nint, void>)NativeLibrary.GetExport(library, "FcDefaultSubstitute");
            var match = (delegate* unmanaged<nint, nint, int*, nint>)NativeLibrary.GetExport(library, "FcFontMatch");
            var getString = (delegate* unmanaged<nint, byte*, int, byte**, int>)NativeLibrary.GetExport(library, "FcPatternGetString");
            var destroyPattern = (delegate* unmanaged<nint, void>)NativeLibrary.GetExport(library, "FcPatternDestroy");
            var destroyConfig = (delegate* unmanaged<nint, void>)NativeLibrary.GetExport(library, "FcConfigDestroy");
            var finish = (delegate* unmanaged<void>)NativeLibrary.GetExport(library, "FcFini");

            var config = init();
            if (config == 0)
                return null;
            string? file = null;
            nint pattern;
            fixed (byte* query = "sans:bold\0"u8)
                pattern = parse(query);
            if (pattern != 0)
            {
                const int matchPattern = 0; // FcMatchPattern
                substitute(config, pattern, matchPattern);
                defaults(pattern);
                int result;
                var font = match(config, pattern, &result);
                if (font != 0)
                {
                    byte* path;
                    fixed (byte* key = "file\0"u8)
                    {
                        if (getString(font, key, 0, &path) == 0 && path != null)
                            file = Marshal.PtrToStringUTF8((nint)path);
                    }
                    destroyPattern(font);
                }
                destroyPattern(pattern);
            }
            destroyConfig(config);
            finish(); // nothing else in the game uses fontconfig: its caches go now
            return file;
        }
        catch (EntryPointNotFoundException)
        {
            return null; // not the fontconfig this was written against
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }

    private const string FontconfigLibrary = "libfontconfig.so.1";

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
