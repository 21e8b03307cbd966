using System.Buffers;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ringlet.Engine.Raylib;

/// <summary>
/// The game's TrueType font, rasterised once at a large size with mipmaps so it stays crisp from
/// small labels to titles, and text helpers that allocate nothing per call. Positions are window
/// pixels, top-left origin. The rasterising can run on a worker while the window opens
/// (<see cref="BeginLoad"/>).
/// <para>
/// Usage: <c>var font = window.Track(GameFont.Load());</c> once after the window opens, then per
/// frame <c>font.Draw("Level 12", topLeft, 48f, color)</c>, <c>font.DrawCentered(...)</c>,
/// <c>font.DrawOutlined(...)</c> (titles, numbers on buttons) or <c>font.DrawShadowed(...)</c>, and
/// <c>font.Measure(text, size)</c> for layout. Sizes are the line height in pixels; the glyphs are
/// rasterised at <see cref="DefaultBaseSize"/> with mipmaps, crisp from about 24 to 96 px. Only
/// <see cref="Codepoints"/> have glyphs; others draw as '?'.
/// </para>
/// </summary>
public sealed unsafe class GameFont : IDisposable
{
    public const int DefaultBaseSize = 128;

    // Longer texts go through a pooled buffer instead of the stack.
    private const int StackLimit = 256;

    private Raylib_cs.Font _font;
    private bool _disposed;

    private GameFont(Raylib_cs.Font font, string? path, bool isFallback)
    {
        _font = font;
        SourcePath = path;
        IsFallback = isFallback;
    }

    /// <summary>ASCII plus the symbols the game prints.</summary>
    public static ReadOnlySpan<int> Codepoints => s_codepoints;

    /// <summary>The font file used, or null for raylib's built-in font.</summary>
    public string? SourcePath { get; }

    /// <summary>True when no TrueType font was found and raylib's small bitmap font stands in.</summary>
    public bool IsFallback { get; }

    public Raylib_cs.Font Native => _font;

    private static readonly int[] s_codepoints = BuildCodepoints();

    /// <summary>Needs an open window. Falls back to raylib's font, never fails.</summary>
    public static GameFont Load(string? path = null, int baseSize = DefaultBaseSize)
    {
        using var load = BeginLoad(path, baseSize);
        return load.Finish();
    }

    /// <summary>
    /// Starts finding and rasterising the font on a worker thread; needs no window, so it can run while the window
    /// opens. <see cref="FontLoad.Finish"/> it once the window is open.
    /// </summary>
    public static FontLoad BeginLoad(string? path = null, int baseSize = DefaultBaseSize) =>
        new(Task.Run(() => (path ?? FontLocator.Find()) is { } found ? FontRaster.TryRasterise(found, baseSize, s_codepoints) : null));

    /// <summary>The font from a finished raster (uploaded here, on the window's thread), or raylib's when there is none.</summary>
    internal static GameFont FromRaster(FontRaster? raster)
    {
        if (raster is not null)
        {
            var path = raster.Path;
            var font = raster.ToFont();
            if (font.Texture.Id != 0 && font.GlyphCount > 0)
            {
                return new GameFont(font, path, isFallback: false);
            }
        }

        return new GameFont(Rl.GetFontDefault(), null, isFallback: true);
    }

    /// <summary>Size in pixels of <paramref name="text"/> drawn at <paramref name="size"/> pixels high.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty)
        {
            return new Vector2(0f, size);
        }

        var byteCount = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        byte[]? rented = null;
        var buffer = byteCount <= StackLimit * 4 ? stackalloc byte[byteCount] : (rented = ArrayPool<byte>.Shared.Rent(byteCount));
        try
        {
            var written = Encoding.UTF8.GetBytes(text, buffer);
            buffer[written] = 0;
            fixed (byte* p = buffer)
            {
                return Rl.MeasureTextEx(_font, (sbyte*)p, size, Spacing(size));
            }
        }
        finally
        {
            if (rented is not null)
            {
                ArrayPool<byte>.Shared.Return(rented);
            }
        }
    }

    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color)
    {
        int[]? rented = null;
        var codepoints = text.Length <= StackLimit ? stackalloc int[text.Length] : (rented = ArrayPool<int>.Shared.Rent(text.Length));
        try
        {
            var count = ToCodepoints(text, codepoints);
            fixed (int* p = codepoints)
            {
                Rl.DrawTextCodepoints(_font, p, count, Snap(topLeft), size, Spacing(size), color.ToRaylib());
            }
        }
        finally
        {
            if (rented is not null)
            {
                ArrayPool<int>.Shared.Return(rented);
            }
        }
    }

    public void DrawCentered(ReadOnlySpan<char> text, Vector2 centre, float size, Color color) =>
        Draw(text, centre - Measure(text, size) * 0.5f, size, color);

    /// <summary>Text with a solid outline of <paramref name="thickness"/> pixels: the casual-game title look.</summary>
    public void DrawOutlined(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color, Color outline, float thickness)
    {
        for (var i = 0; i < 8; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.PI / 4f * i);
            Draw(text, topLeft + new Vector2(cos, sin) * thickness, size, outline);
        }

        Draw(text, topLeft, size, color);
    }

    public void DrawOutlinedCentered(ReadOnlySpan<char> text, Vector2 centre, float size, Color color, Color outline, float thickness) =>
        DrawOutlined(text, centre - Measure(text, size) * 0.5f, size, color, outline, thickness);

    /// <summary>Text over a copy of itself moved by <paramref name="offset"/>.</summary>
    public void DrawShadowed(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color, Color shadow, Vector2 offset)
    {
        Draw(text, topLeft + offset, size, shadow);
        Draw(text, topLeft, size, color);
    }

    public void DrawShadowedCentered(ReadOnlySpan<char> text, Vector2 centre, float size, Color color, Color shadow, Vector2 offset) =>
        DrawShadowed(text, centre - Measure(text, size) * 0.5f, size, color, shadow, offset);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (!IsFallback)
        {
            Rl.UnloadFont(_font);
        }
    }

    /// <summary>UTF-16 to code points; unpaired surrogates become U+FFFD. Returns the count written.</summary>
    public static int ToCodepoints(ReadOnlySpan<char> text, Span<int> destination)
    {
        var count = 0;
        while (!text.IsEmpty)
        {
            System.Text.Rune.DecodeFromUtf16(text, out var rune, out var consumed);
            destination[count++] = rune.Value;
            text = text[consumed..];
        }

        return count;
    }

    private float Spacing(float size) => IsFallback ? size / 10f : 0f;

    // Glyph quads on whole pixels keep small text from shimmering.
    private static Vector2 Snap(Vector2 p) => new(MathF.Round(p.X), MathF.Round(p.Y));

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        list.AddRange(['∞', '×', '✓', '→', '·']);
        return list.ToArray();
    }
}
