/*
 * Checks the pieces that stand between the game and the machine it runs on: whether a display
 * exists, which font file to load, how text becomes code points, how mouse frames become clicks,
 * and how a font or coverage image is prepared. Most of the tests need neither a window nor an
 * installed font, because environment lookups, file checks and mouse positions are passed in as
 * plain values. The two that depend on the machine's fonts skip themselves when it has none. The
 * classes share no state, and temporary files are deleted in finally blocks.
 */
using System.Numerics;
using Ringlet.Engine;
using Ringlet.Engine.Raylib;
using Ringlet.Tools.Showcase;

namespace Ringlet.App.Tests;

public sealed class DisplayCheckTests
{
    /// <summary>
    /// A blank variable counts as unset, so "" and "  " get the same refusal as null. One of the
    /// two variables is enough, and when x11System is false neither is needed.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, false)]
    [InlineData("", "  ", true, false)]
    [InlineData(":99", null, true, true)]
    [InlineData(null, "wayland-0", true, true)]
    [InlineData(null, null, false, true)] // Windows and macOS always have a desktop
    public void A_window_is_tried_only_with_a_display(string? display, string? wayland, bool x11System, bool canOpen)
    {
        // The lookup is passed in as a function, so the test leaves the process's real environment
        // alone and gives the same result on a machine with or without a desktop.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        var message = DisplayCheck.MissingDisplayMessage(name => env.GetValueOrDefault(name), x11System);
        Assert.Equal(canOpen, message is null);
        if (message is not null)
        {
            // A null message means a window may be tried; any other answer has to stay on one
            // line.
            Assert.DoesNotContain('\n', message);
        }
    }
}

public sealed class FontLocatorTests
{
    /// <summary>
    /// The order matters: a.ttc comes first and exists, but a collection is passed over, so
    /// b-bold.ttf is the expected fallback, and c.otf behind it shows that the search stops at the
    /// first loadable file.
    /// </summary>
    private static readonly string[] s_candidates = ["/fonts/a.ttc", "/fonts/b-bold.ttf", "/fonts/c.otf"];

    /// <summary>
    /// The answer wins only if, once trimmed, it names an existing file with a loadable extension,
    /// in either letter case. Otherwise the candidates decide.
    /// </summary>
    [Theory]
    [InlineData("/sys/DejaVuSans-Bold.ttf", "/sys/DejaVuSans-Bold.ttf")]
    [InlineData("/sys/DejaVuSans-Bold.ttf\n", "/sys/DejaVuSans-Bold.ttf")] // trailing newline from the tool
    [InlineData("/sys/Bold.OTF", "/sys/Bold.OTF")]
    [InlineData("/sys/missing.ttf", "/fonts/b-bold.ttf")] // answer names a file that is gone
    [InlineData("/sys/Noto.ttc", "/fonts/b-bold.ttf")] // collections do not load
    [InlineData("/sys/fixed.pcf.gz", "/fonts/b-bold.ttf")] // bitmap fonts do not load
    [InlineData("", "/fonts/b-bold.ttf")]
    [InlineData(null, "/fonts/b-bold.ttf")] // no fontconfig
    public void Fontconfig_answer_first_then_the_first_loadable_well_known_file(string? answer, string expected)
    {
        var existing = new HashSet<string> { "/sys/DejaVuSans-Bold.ttf", "/sys/Bold.OTF", "/sys/Noto.ttc", "/sys/fixed.pcf.gz", "/fonts/a.ttc", "/fonts/b-bold.ttf", "/fonts/c.otf" };
        Assert.Equal(expected, FontLocator.Find(answer, s_candidates, existing.Contains));
    }

    [Fact]
    public void Nothing_found_means_the_built_in_fallback()
    {
        // A null answer and a file check that refuses everything leave no candidate, and Find
        // reports that as null instead of throwing.
        Assert.Null(FontLocator.Find(null, s_candidates, _ => false));
    }

    /// <summary>Asked in the process, fontconfig gives the answer its own tool gives, and asking twice works (the
    /// library is unloaded in between).</summary>
    [SkippableFact]
    public void Fontconfig_in_the_process_answers_as_fc_match_does()
    {
        string tool;
        try
        {
            using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("fc-match", ["-f", "%{file}", "sans:bold"])
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            // The output is read to its end before waiting for the exit, because a child that
            // fills its pipe would block while the parent waited for it.
            tool = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the program cannot be started. It is turned into an
            // empty answer, so a missing tool and a tool that prints nothing both lead to the skip
            // below.
            tool = "";
        }
        Skip.If(tool.Length == 0, "no fontconfig on this machine");

        Assert.Equal(tool, FontLocator.AskFontconfig());
        Assert.Equal(tool, FontLocator.AskFontconfig());
    }
}

public sealed class TextTests
{
    // Built in code: an unpaired surrogate does not survive being stored in an attribute.
    public static TheoryData<string, int[]> Texts => new()
    {
        { "Ab", [0x41, 0x62] },
        { "\u221E \u00D7\u2713\u2192", [0x221E, 0x20, 0xD7, 0x2713, 0x2192] },
        { "a\U0001F600b", [0x61, 0x1F600, 0x62] }, // a surrogate pair is one code point
        { "x" + (char)0xD800, [0x78, 0xFFFD] }, // an unpaired surrogate is replaced, not dropped
        { "", [] },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Text_becomes_code_points(string text, int[] expected)
    {
        // UTF-16 length is an upper bound for the number of code points, since a surrogate pair
        // takes two chars and gives one. "a\U0001F600b" has 4 chars and yields 3, so only the
        // first count entries are compared.
        var buffer = new int[text.Length];
        var count = GameFont.ToCodepoints(text, buffer);
        Assert.Equal(expected, buffer[..count]);
    }

    [Fact]
    public void The_font_asks_for_ascii_and_the_game_symbols()
    {
        var codepoints = GameFont.Codepoints.ToArray();
        // Printable ASCII runs from the space (0x20) to the tilde (0x7E), which is 95 characters;
        // the other five are the symbols listed in the next check.
        Assert.Equal(95 + 5, codepoints.Length);
        // Assert.Subset takes the larger set first: the listed characters must be among the font's
        // code points.
        Assert.Subset(codepoints.ToHashSet(), new HashSet<int> { ' ', '~', 'A', '0', '∞', '×', '✓', '→', '·' });
    }
}

public sealed class PressButtonTests
{
    private static readonly Vector2 s_in = new(50, 50);
    private static readonly Vector2 s_out = new(500, 500);

    /// <summary>
    /// One tuple is one frame, and the last number is the clicks expected over the whole gesture.
    /// The press decides: it must begin on the button and uncovered, so sliding on with the mouse
    /// already down gives 0. After that only the release position counts, so leaving and returning
    /// gives 1, and a panel that appears in between does not cancel the click.
    /// </summary>
    public static TheoryData<string, (Vector2 At, bool Down, bool Blocked)[], int> Gestures => new()
    {
        { "press and release on it", [(s_in, false, false), (s_in, true, false), (s_in, false, false)], 1 },
        { "held for many frames", [(s_in, true, false), (s_in, true, false), (s_in, true, false), (s_in, false, false)], 1 },
        { "pressed elsewhere, released on it", [(s_out, true, false), (s_in, true, false), (s_in, false, false)], 0 },
        { "pressed on it, released elsewhere", [(s_in, true, false), (s_out, true, false), (s_out, false, false)], 0 },
        { "dragged off and back", [(s_in, true, false), (s_out, true, false), (s_in, false, false)], 1 },
        { "pressed while covered by a panel", [(s_in, true, true), (s_in, false, false)], 0 },
        { "panel appears after the press", [(s_in, true, false), (s_in, false, true)], 1 },
        { "two clicks", [(s_in, true, false), (s_in, false, false), (s_in, true, false), (s_in, false, false)], 2 },
        { "hovering only", [(s_in, false, false), (s_in, false, false)], 0 },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_click_is_a_press_and_release_that_both_land_on_the_button(string name, (Vector2 At, bool Down, bool Blocked)[] frames, int clicks)
    {
        // One button receives the frames in order because it remembers the press between updates.
        // Its bounds put (50, 50) inside and (500, 500) outside.
        var button = new PressButton { Bounds = new Rect(0, 0, 100, 100) };
        var count = 0;
        foreach (var (at, down, blocked) in frames)
        {
            if (button.Update(at, down, blocked))
            {
                count++;
            }
        }

        // A plain Assert.Equal would not name the gesture, so the message carries it together with
        // the count.
        Assert.True(count == clicks, $"{name}: {count} clicks");
        // Each gesture ends with the mouse up, and after that the button must not stay pressed,
        // even when the release was elsewhere or under a panel.
        Assert.False(button.Pressed);
    }
}

public sealed class FontRasterTests
{
    private static readonly int[] s_letterA = ['A'];

    /// <summary>
    /// The cases run from content that is no font at all, through a collection, to headers that
    /// claim more table data than the bytes hold.
    /// </summary>
    public static TheoryData<string, byte[]> NotOutlineFonts => new()
    {
        { "empty", [] },
        { "text", "not a font, only words"u8.ToArray() },
        { "collection", [.. "ttcf"u8, 0, 1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 12] },
        { "header promising a table that is not there", [0, 1, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0] },
        { "more tables than bytes", [0, 1, 0, 0, 0xFF, 0xFF, 0, 0, 0, 0, 0, 0, .. new byte[64]] },
        // One table record, pointing past the end of a truncated file.
        { "table beyond the end", [.. "true"u8, 0, 1, 0, 0, 0, 0, 0, 0, .. "cmap"u8, 0, 0, 0, 0, 0, 0, 0, 28, 0, 0, 1, 0] },
    };

    [Theory]
    [MemberData(nameof(NotOutlineFonts))]
    public void A_file_that_is_not_an_outline_font_is_refused_before_the_native_reader_sees_it(string name, byte[] bytes)
    {
        // The .ttf ending leaves the content as the only reason to refuse the file, and the GUID
        // keeps test cases from sharing a path.
        var path = Path.Combine(Path.GetTempPath(), $"ringlet-font-{Guid.NewGuid():N}.ttf");
        File.WriteAllBytes(path, bytes);
        try
        {
            Assert.False(FontRaster.LooksLikeOutlineFont(bytes), name);
            Assert.Null(FontRaster.TryRasterise(path, 32, s_letterA));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_missing_file_gives_no_raster()
    {
        Assert.Null(FontRaster.TryRasterise(Path.Combine(Path.GetTempPath(), $"ringlet-missing-{Guid.NewGuid():N}.ttf"), 32, s_letterA));
    }

    [SkippableFact]
    public void A_system_font_is_rasterised_without_a_window_with_its_whole_mip_chain()
    {
        var path = FontLocator.Find();
        Skip.If(path is null, "no TrueType font on this machine");
        // A font picked by FontLocator has to pass the same byte check that turns away the broken
        // files above; otherwise a usable system font would be lost.
        Assert.True(FontRaster.LooksLikeOutlineFont(File.ReadAllBytes(path!)));

        using var raster = FontRaster.TryRasterise(path!, GameFont.DefaultBaseSize, GameFont.Codepoints.ToArray());
        Assert.NotNull(raster);
        Assert.Equal(GameFont.Codepoints.Length, raster.GlyphCount);
        // Down to 1 x 1, as the GPU would have made them: trilinear filtering needs every level.
        Assert.Equal(1 + (int)Math.Log2(Math.Max(raster.AtlasWidth, raster.AtlasHeight)), raster.AtlasMipmaps);
    }

    /// <summary>A coverage image keeps, level by level, exactly the alpha its two channels had (an odd size, so the
    /// levels halve down to one pixel at different steps).</summary>
    [Fact]
    public unsafe void A_gray_and_alpha_image_keeps_its_alpha_in_every_mip_level()
    {
        // The gradient runs between alpha 0 and 255, so neighbouring pixels differ and a shifted
        // or swapped channel shows up in the comparison.
        var image = Raylib_cs.Raylib.GenImageGradientLinear(37, 6, 30, new Raylib_cs.Color(255, 255, 255, 0), new Raylib_cs.Color(0, 0, 0, 255));
        Raylib_cs.Raylib.ImageFormat(&image, Raylib_cs.PixelFormat.UncompressedGrayAlpha);
        Raylib_cs.Raylib.ImageMipmaps(&image);
        // Mip levels lie one after another in memory, so their sizes give the total to read: 37x6,
        // 18x3, 9x1, 4x1, 2x1 and 1x1 make 222 + 54 + 9 + 4 + 2 + 1 = 292 pixels.
        var levels = new List<(int W, int H)>();
        for (int w = 37, h = 6; levels.Count < image.Mipmaps; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            levels.Add((w, h));
        var pixels = levels.Sum(l => l.W * l.H);
        // Copied now, at two bytes a pixel, because KeepAlphaOnly changes the image it is given.
        var before = new ReadOnlySpan<byte>(image.Data, 2 * pixels).ToArray();

        CoverageTexture.KeepAlphaOnly(ref image);

        Assert.Equal(Raylib_cs.PixelFormat.UncompressedGrayscale, image.Format);
        var alpha = new ReadOnlySpan<byte>(image.Data, pixels).ToArray();
        // Gray comes first and alpha second in each pair, so the alpha of pixel i was at byte 2 *
        // i + 1; pixel 3 had it at byte 7.
        Assert.Equal(Enumerable.Range(0, pixels).Select(i => before[2 * i + 1]), alpha);
        // Guards the test itself: with only 0 and 255 in the image, the comparison above would say
        // little about the values in between.
        Assert.Contains(alpha, a => a is > 0 and < 255);
        // The pixels are native memory, which the garbage collector does not free.
        Raylib_cs.Raylib.UnloadImage(image);
    }
}
