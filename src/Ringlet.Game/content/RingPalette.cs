using Ringlet.Engine;

namespace Game.Content;

/// <summary>
/// One colour per ring level, chosen so that every level can be told from every other by everyone: neighbouring
/// levels (the pairs that decide a merge) differ by a CIEDE2000 difference of at least 20 and any two levels by at
/// least 12, for normal vision and as seen with deuteranopia or protanopia (a test measures all three). Light and
/// dark, warm and cool alternate up the levels: vermillion, sky, raspberry, ice, deep teal, sunny yellow, orchid,
/// gold, royal blue, jade, navy, blush. The ring numbers (a setting) help where colour does not.
/// </summary>
public static class RingPalette
{
    private static readonly Color[] s_colors =
    [
        Color.FromHex("#D9531A"),
        Color.FromHex("#6DC1FF"),
        Color.FromHex("#B0174D"),
        Color.FromHex("#B0F9FF"),
        Color.FromHex("#198078"),
        Color.FromHex("#FFEC45"),
        Color.FromHex("#C775AE"),
        Color.FromHex("#DCA313"),
        Color.FromHex("#1565C0"),
        Color.FromHex("#14A67C"),
        Color.FromHex("#1D2380"),
        Color.FromHex("#F4A1B6"),
    ];

    public static int Count => s_colors.Length;

    /// <summary>The colour of a level; levels outside the palette take the nearest end.</summary>
    public static Color Of(int level) => s_colors[Math.Clamp(level, 0, s_colors.Length - 1)];

    /// <summary>A colour moved towards white by <paramref name="amount"/> (0..1), alpha kept.</summary>
    public static Color Lighten(Color color, float amount) =>
        new(color.R + (1 - color.R) * amount, color.G + (1 - color.G) * amount, color.B + (1 - color.B) * amount, color.A);

    /// <summary>A colour moved towards black by <paramref name="amount"/> (0..1), alpha kept.</summary>
    public static Color Darken(Color color, float amount) =>
        new(color.R * (1 - amount), color.G * (1 - amount), color.B * (1 - amount), color.A);
}
