/*
 * Checks where text layout puts glyph quads and what size it reports for alignment, wrapping, line
 * spacing and empty text. MonoFont gives every glyph the same metrics, so each expected coordinate
 * can be worked out by hand. Y grows upwards, and lines are stacked down from the top of the text
 * block.
 */
using System.Numerics;

namespace Ringlet.Engine.Tests.UI;

public class TextLayoutTests
{
    private static readonly Rect Box = new(-50, -25, 100, 50);

    /// <summary>"ab" at twice the font's size (24 wide, lines 20 high) in a 100 × 50 box: where its first glyph lands.</summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -49f, 23f)]
    [InlineData(TextAnchor.UpperCenter, -11f, 23f)]
    [InlineData(TextAnchor.UpperRight, 27f, 23f)]
    [InlineData(TextAnchor.MiddleLeft, -49f, 8f)]
    [InlineData(TextAnchor.MiddleCenter, -11f, 8f)]
    [InlineData(TextAnchor.MiddleRight, 27f, 8f)]
    [InlineData(TextAnchor.LowerLeft, -49f, -7f)]
    [InlineData(TextAnchor.LowerCenter, -11f, -7f)]
    [InlineData(TextAnchor.LowerRight, 27f, -7f)]
    public void Text_aligns_nine_ways(TextAnchor alignment, float left, float top)
    {
        // Size 20 over a base of 10 doubles the font's metrics. For UpperLeft the pen starts at
        // (-50, 25), and the glyph's offset of 1 right and 2 down gives (-49, 23). Centred, the
        // line starts at -12, so the glyph is at -11.
        var quads = new List<GlyphQuad>();
        var size = new TextLayout().Build("ab", 20, alignment, wrap: false, 1f, Box, new MonoFont(), quads);

        Assert.Equal(2, quads.Count);
        Assert.Equal(new Vector2(left, top - 16), quads[0].Min);
        Assert.Equal(new Vector2(left + 10, top), quads[0].Max);
        Assert.Equal(left + 12, quads[1].Min.X);
        Assert.Equal(new Vector2(24, 20), size);
    }

    [Fact]
    public void Wrapping_breaks_at_the_last_space_that_fits_and_newlines_always_break()
    {
        var layout = new TextLayout();
        var quads = new List<GlyphQuad>();

        // The whole text needs 8 × 6 = 48 units and only 40 are there. The reported width of 30
        // leaves out the space at the break, and the six quads are the letters alone.
        var wrapped = layout.Build("aa bb cc", 10, TextAnchor.UpperLeft, wrap: true, 1f, new Rect(0, 0, 40, 100), new MonoFont(), quads);
        Assert.Equal(new Vector2(30, 20), wrapped); // "aa bb" and "cc"
        Assert.Equal(new[] { 99f, 99f, 99f, 99f, 89f, 89f }, quads.Select(q => q.Max.Y));
        Assert.Equal(0.5f, quads[4].Min.X);

        var overflowing = layout.Build("aa bb cc", 10, TextAnchor.UpperLeft, wrap: false, 1f, new Rect(0, 0, 40, 100), new MonoFont(), quads);
        Assert.Equal(new Vector2(48, 10), overflowing);

        // A spacing of 2 doubles the step between lines but not the height of the last one: 20 +
        // 10 = 30. Each line is right-aligned by its own width, so "a" starts at 34 and "bb" at
        // 28, plus the half-unit glyph offset.
        var lines = layout.Build("a\nbb", 10, TextAnchor.UpperRight, wrap: false, 2f, new Rect(0, 0, 40, 100), new MonoFont(), quads);
        Assert.Equal(new Vector2(12, 30), lines);
        Assert.Equal((34.5f, 99f), (quads[0].Min.X, quads[0].Max.Y));
        Assert.Equal((28.5f, 79f), (quads[1].Min.X, quads[1].Max.Y));
    }

    [Fact]
    public void Empty_text_lays_nothing_out()
    {
        // The list starts with a stale quad to show that Build clears what it is given, even when
        // it has nothing to add.
        var quads = new List<GlyphQuad> { default };
        Assert.Equal(Vector2.Zero, new TextLayout().Build("", 20, TextAnchor.MiddleCenter, false, 1f, Box, new MonoFont(), quads));
        Assert.Empty(quads);
    }

    /// <summary>Every glyph 6 wide (5 × 8 drawn, half a pixel in, one down) at base size 10; spaces draw nothing.</summary>
    private sealed class MonoFont : IFontMetrics
    {
        public float BaseSize => 10;
        public float LineHeight => 10;

        public FontGlyph GetGlyph(int codepoint) => codepoint == ' '
            ? new FontGlyph(6, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero)
            : new FontGlyph(6, new Vector2(0.5f, 1), new Vector2(5, 8), Vector2.Zero, Vector2.One);
    }
}
