/*
 * Turns a string into positioned glyph quads in the rectangle's own units, with y growing upwards.
 * Build has BreakLines fill _lines with character ranges and their widths, derives the block's
 * size from them, and only then walks the ranges to emit quads, because alignment needs each width
 * and the line count beforehand. NextCodepoint steps through the string in both passes, so a
 * surrogate pair counts as one glyph. Each call refills the shared _lines, so one instance cannot
 * serve two Build calls at once.
 */
using System.Numerics;
using System.Text;

namespace Ringlet.Engine.UI;

/// <summary>
/// Places the glyphs of a text in its rectangle: lines split at '\n' (and at spaces when wrapping), each line
/// aligned left, centred or right, the block of lines aligned to the top, middle or bottom. Text that does not
/// fit overflows the rectangle around its alignment point. Keeps its buffers, so reuse one instance.
/// </summary>
public sealed class TextLayout
{
    /// <summary>
    /// Start is inclusive and End exclusive, as UTF-16 indexes; the newline or space that ended a
    /// line lies outside its range. Width is already scaled.
    /// </summary>
    private readonly List<(int Start, int End, float Width)> _lines = new();

    /// <summary>Lays <paramref name="text"/> out into <paramref name="output"/> (cleared first); returns the block's size.</summary>
    public Vector2 Build(Text text, IFontMetrics font, List<GlyphQuad> output) =>
        Build(text.Content, text.FontSize, text.Alignment, text.Wrap, text.LineSpacing, text.RectTransform.Rect, font, output);

    public Vector2 Build(string content, float fontSize, TextAnchor alignment, bool wrap, float lineSpacing, Rect rect,
        IFontMetrics font, List<GlyphQuad> output)
    {
        output.Clear();
        _lines.Clear();
        if (string.IsNullOrEmpty(content) || fontSize <= 0 || font.BaseSize <= 0)
            return Vector2.Zero;

        var scale = fontSize / font.BaseSize;
        BreakLines(content, font, scale, wrap ? rect.Width : float.PositiveInfinity);

        var lineHeight = font.LineHeight * scale * lineSpacing;
        // Line spacing applies between lines only, so the last line adds its plain height: 3 lines
        // of height 20 at scale 2 and spacing 1.5 give 2 * 60 + 40 = 160.
        var blockHeight = (_lines.Count - 1) * lineHeight + font.LineHeight * scale;
        var maxWidth = 0f;
        foreach (var line in _lines)
            maxWidth = MathF.Max(maxWidth, line.Width);

        // The anchor's number is read as row * 3 + column: 5 gives column 2 (right) and row 1
        // (middle).
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var top = row switch
        {
            0 => rect.YMax,
            1 => rect.Y + (rect.Height + blockHeight) / 2,
            _ => rect.Y + blockHeight,
        };

        for (var i = 0; i < _lines.Count; i++)
        {
            var (start, end, width) = _lines[i];
            var x = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - width) / 2,
                _ => rect.XMax - width,
            };
            var lineTop = top - i * lineHeight;
            var index = start;
            while (index < end)
            {
                var cp = NextCodepoint(content, ref index);
                var g = font.GetGlyph(cp);
                // A glyph without area adds no quad but still moves x on by its advance.
                if (g.Size.X > 0 && g.Size.Y > 0)
                {
                    var left = x + g.Offset.X * scale;
                    var glyphTop = lineTop - g.Offset.Y * scale;
                    output.Add(new GlyphQuad(new Vector2(left, glyphTop - g.Size.Y * scale), new Vector2(left + g.Size.X * scale, glyphTop),
                        g.UvTopLeft, g.UvBottomRight));
                }

                x += g.Advance * scale;
            }
        }

        return new Vector2(maxWidth, blockHeight);
    }

    private void BreakLines(string content, IFontMetrics font, float scale, float maxWidth)
    {
        var lineStart = 0;
        var width = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        var index = 0;
        while (index < content.Length)
        {
            var at = index;
            var cp = NextCodepoint(content, ref index);
            if (cp == '\n')
            {
                _lines.Add((lineStart, at, width));
                lineStart = index;
                width = 0;
                lastSpace = -1;
                continue;
            }

            var advance = font.GetGlyph(cp).Advance * scale;
            if (cp == ' ')
            {
                // Keeps the width before the space, so a line broken here is aligned without it. A
                // space itself does not trigger a break, and a word with no earlier space on its
                // line overflows.
                lastSpace = at;
                widthAtSpace = width;
            }
            else if (width + advance > maxWidth && lastSpace > lineStart)
            {
                // Break at the last space; the word moves to the next line.
                _lines.Add((lineStart, lastSpace, widthAtSpace));
                lineStart = lastSpace + 1;
                // The current character is left out because its advance is added below. With
                // advances of 10 and a limit of 50, "aa bb cc" breaks at the first c: the line is
                // 0 to 5, width 50, and the next starts at 6 with width 0.
                width = MeasureRange(content, lineStart, at, font, scale);
                lastSpace = -1;
            }

            width += advance;
        }

        // The remainder counts as a line even when empty, so text ending in '\n' gets a blank last
        // line.
        _lines.Add((lineStart, content.Length, width));
    }

    private static float MeasureRange(string content, int start, int end, IFontMetrics font, float scale)
    {
        var w = 0f;
        var i = start;
        while (i < end)
            w += font.GetGlyph(NextCodepoint(content, ref i)).Advance * scale;
        return w;
    }

    private static int NextCodepoint(string s, ref int index)
    {
        // An unpaired surrogate decodes to U+FFFD and consumes one char, so the calling loops keep
        // moving forward.
        Rune.DecodeFromUtf16(s.AsSpan(index), out var rune, out var consumed);
        index += Math.Max(1, consumed);
        return rune.Value;
    }
}
