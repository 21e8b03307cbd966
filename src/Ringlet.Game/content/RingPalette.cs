using Ringlet.Engine;

namespace Game.Content;

/// <summary>
/// One colour per ring level, warm to cool: red, orange, yellow, lime, green, teal, sky, blue, indigo, violet,
/// magenta, rose. Neighbouring levels differ clearly in hue and the ends differ in lightness, so a stack reads at
/// a glance; players who cannot rely on colour turn the ring numbers on.
/// </summary>
public static class RingPalette
{
    private static readonly Color[] s_colors =
    [
        Color.FromHex("#FF4848"),
        Color.FromHex("#FF8C1A"),
        Color.FromHex("#FFD21F"),
        Color.FromHex("#96D62E"),
        Color.FromHex("#25BF5B"),
        Color.FromHex("#14C2B0"),
        Color.FromHex("#2AB0F5"),
        Color.FromHex("#3565EE"),
        Color.FromHex("#6B45EC"),
        Color.FromHex("#A748E8"),
        Color.FromHex("#E340C0"),
        Color.FromHex("#FF8FB8"),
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
