using System.Numerics;
using Rl = Raylib_cs.Raylib;

namespace Ringlet.Engine.Raylib;

/// <summary>The glyph metrics of the game's raylib font, read once, for the engine's text layout.</summary>
public sealed unsafe class RaylibFontMetrics : IFontMetrics
{
    private readonly Dictionary<int, FontGlyph> _glyphs = new();
    private readonly FontGlyph _missing;

    public RaylibFontMetrics(GameFont font)
    {
        var native = font.Native;
        BaseSize = native.BaseSize;
        float tw = native.Texture.Width;
        float th = native.Texture.Height;
        float pad = native.GlyphPadding;
        // raylib's bitmap fallback font needs the spacing it is normally drawn with.
        var spacing = font.IsFallback ? BaseSize / 10f : 0f;
        for (var i = 0; i < native.GlyphCount; i++)
        {
            var info = native.Glyphs[i];
            var rec = native.Recs[i];
            var advance = (info.AdvanceX == 0 ? rec.Width : info.AdvanceX) + spacing;
            var glyph = new FontGlyph(advance, new Vector2(info.OffsetX - pad, info.OffsetY - pad),
                new Vector2(rec.Width + 2 * pad, rec.Height + 2 * pad),
                new Vector2((rec.X - pad) / tw, (rec.Y - pad) / th),
                new Vector2((rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th));
            _glyphs.TryAdd(info.Value, glyph);
        }

        _missing = _glyphs.TryGetValue('?', out var q) ? q : new FontGlyph(BaseSize / 2, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        TextureId = native.Texture.Id;
    }

    public float BaseSize { get; }

    public float LineHeight => BaseSize;

    /// <summary>The GPU texture of the font atlas.</summary>
    public uint TextureId { get; }

    public FontGlyph GetGlyph(int codepoint) => _glyphs.TryGetValue(codepoint, out var g) ? g : _missing;
}
