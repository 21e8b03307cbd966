using System.Buffers.Binary;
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

        if (!LooksLikeOutlineFont(bytes) || codepoints.Length == 0 || baseSize <= 0)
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

        // The packer rounds the atlas up to powers of two, often half empty below the last row of glyphs: what is
        // cut off there need not be uploaded while the first frame waits.
        var used = 0f;
        for (var i = 0; i < codepoints.Length; i++)
            used = MathF.Max(used, recs[i].Y + recs[i].Height + GlyphPadding);
        var height = Math.Min(atlas.Height, ((int)MathF.Ceiling(used) + 3) / 4 * 4);
        if (height < atlas.Height)
            Rl.ImageCrop(&atlas, new Rectangle(0, 0, atlas.Width, height));

        // The mip chain is made here on the CPU: generating it on the GPU costs the main thread more than the
        // whole upload on a software renderer.
        Rl.ImageMipmaps(&atlas);
        if (CoverageTexture.Supported)
            CoverageTexture.KeepAlphaOnly(ref atlas); // raylib's atlas is white throughout: its alpha is all it says
        return new FontRaster(path, glyphs, recs, atlas, codepoints.Length, baseSize);
    }

    /// <summary>
    /// True when <paramref name="bytes"/> start like a TrueType or OpenType file whose table directory lies inside
    /// it. The native reader trusts these offsets: a truncated or mislabelled file would make it read past the end.
    /// </summary>
    public static bool LooksLikeOutlineFont(ReadOnlySpan<byte> bytes)
    {
        const int headerSize = 12;
        const int tableRecordSize = 16;
        if (bytes.Length < headerSize)
        {
            return false;
        }

        var tag = BinaryPrimitives.ReadUInt32BigEndian(bytes);
        var known = tag is 0x00010000u or 0x74727565u /* true */ or 0x4F54544Fu /* OTTO */;
        var tables = BinaryPrimitives.ReadUInt16BigEndian(bytes[4..]);
        if (!known || tables == 0 || headerSize + tables * tableRecordSize > bytes.Length)
        {
            return false;
        }

        for (var i = 0; i < tables; i++)
        {
            var record = bytes.Slice(headerSize + i * tableRecordSize, tableRecordSize);
            var offset = (long)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = (long)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > bytes.Length)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Uploads the atlas (needs the window's GL context) and gives the glyphs to the returned font.</summary>
    public Raylib_cs.Font ToFont()
    {
        ObjectDisposedException.ThrowIf(_glyphs == null, this);
        var texture = _atlas.Format == PixelFormat.UncompressedGrayscale ? CoverageTexture.Upload(_atlas) : Rl.LoadTextureFromImage(_atlas);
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
