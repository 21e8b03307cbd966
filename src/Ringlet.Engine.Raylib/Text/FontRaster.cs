using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ringlet.Engine.Raylib;

/// <summary>
/// The CPU half of loading a TrueType font: glyph bitmaps packed into one atlas with its whole mip chain. Needs no
/// window and touches no GL state, so it runs on a worker while the window opens; only the upload waits for the main
/// thread. Owns native memory until <see cref="ToFont"/> hands it over or <see cref="Dispose"/> frees it.
/// </summary>
internal sealed unsafe class FontRaster : IDisposable
{
    // What raylib's own loader pads each glyph with, so layouts match the font it would have made.
    public const int GlyphPadding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Raylib_cs.Image _atlas;

    private FontRaster(string path, GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas, int glyphCount, int baseSize)
    {
        Path = path;
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
        GlyphCount = glyphCount;
        BaseSize = baseSize;
    }

    /// <summary>The font file rasterised.</summary>
    public string Path { get; }

    public int GlyphCount { get; }

    public int BaseSize { get; }

    public int AtlasWidth => _atlas.Width;

    public int AtlasHeight => _atlas.Height;

    public int AtlasMipmaps => _atlas.Mipmaps;

    /// <summary>Rasterises <paramref name="codepoints"/> of the file at <paramref name="path"/>; null when it cannot be read or holds no outlines.</summary>
    public static FontRaster? TryRasterise(string path, int baseSize, int[] codepoints)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        if (bytes.Length == 0 || codepoints.Length == 0 || baseSize <= 0)
        {
            return null;
        }

        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* wanted = codepoints)
        {
            glyphs = Rl.LoadFontData(data, bytes.Length, baseSize, wanted, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            return null;
        }

        Rectangle* recs = null;
        var atlas = Rl.GenImageFontAtlas(glyphs, &recs, codepoints.Length, baseSize, GlyphPadding, 0);
        if (atlas.Data == null || recs == null)
        {
            Rl.UnloadFontData(glyphs, codepoints.Length);
            Rl.MemFree(recs);
            Rl.UnloadImage(atlas);
            return null;
        }

        // The mip chain is made here on the CPU: generating it on the GPU costs the main thread more than the
        // whole upload on a software renderer.
        Rl.ImageMipmaps(&atlas);
        return new FontRaster(path, glyphs, recs, atlas, codepoints.Length, baseSize);
    }

    /// <summary>Uploads the atlas (needs the window's GL context) and gives the glyphs to the returned font.</summary>
    public Raylib_cs.Font ToFont()
    {
        ObjectDisposedException.ThrowIf(_glyphs == null, this);
        var texture = Rl.LoadTextureFromImage(_atlas);
        Rl.UnloadImage(_atlas);
        _atlas = default;
        if (texture.Id == 0)
        {
            Dispose();
            return default;
        }

        Rl.SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = new Raylib_cs.Font
        {
            BaseSize = BaseSize,
            GlyphCount = GlyphCount,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = _recs,
            Glyphs = _glyphs,
        };
        _recs = null;
        _glyphs = null;
        return font;
    }

    public void Dispose()
    {
        if (_glyphs != null)
        {
            Rl.UnloadFontData(_glyphs, GlyphCount);
            _glyphs = null;
        }

        if (_recs != null)
        {
            Rl.MemFree(_recs);
            _recs = null;
        }

        if (_atlas.Data != null)
        {
            Rl.UnloadImage(_atlas);
            _atlas = default;
        }
    }
}
