/*
 * Puts a number on how far apart two colours look to a given viewer. The overload of DeltaE2000
 * for colours sends both through Lab with the same vision and hands the results to the overload
 * for Lab values. Lab undoes the sRGB curve, applies a vision matrix if one is asked for, and goes
 * on through XYZ. The functions depend only on their arguments and the constant matrices.
 */
using Ringlet.Engine;

namespace Ringlet.Game.Tests.Content;

/// <summary>
/// How different two colours look: sRGB to CIELAB (D65), the CIEDE2000 colour difference, and what viewers with
/// deuteranopia or protanopia see (the Machado, Oliveira and Fernandes 2009 matrices at severity 1, applied to
/// linear RGB).
/// </summary>
public static class ColourScience
{
    public enum Vision
    {
        Normal,
        Deuteranopia,
        Protanopia,
    }

    /// <summary>
    /// Each row gives one output channel from linear red, green and blue. The rows sum to 1 within
    /// rounding, so greys stay grey.
    /// </summary>
    private static readonly double[,] Deuteranopia =
    {
        { 0.367322, 0.860646, -0.227968 },
        { 0.280085, 0.672501, 0.047413 },
        { -0.011820, 0.042940, 0.968881 },
    };

    private static readonly double[,] Protanopia =
    {
        { 0.152286, 1.052583, -0.204868 },
        { 0.114503, 0.786281, 0.099216 },
        { -0.003882, -0.048116, 1.051998 },
    };

    /// <summary>
    /// Alpha plays no part. White gives x, y and z of 1 after the division by the white point,
    /// hence L = 100 and A = B = 0.
    /// </summary>
    public static (double L, double A, double B) Lab(Color colour, Vision vision = Vision.Normal)
    {
        double r = Linear(colour.R), g = Linear(colour.G), b = Linear(colour.B);
        if (vision != Vision.Normal)
        {
            // The tuple assignment computes all three results before storing any, so each row sees
            // the unchanged r, g and b. The clamp is needed because the negative factors can push
            // a channel out of range.
            var m = vision == Vision.Deuteranopia ? Deuteranopia : Protanopia;
            (r, g, b) = (Clamp01(m[0, 0] * r + m[0, 1] * g + m[0, 2] * b), Clamp01(m[1, 0] * r + m[1, 1] * g + m[1, 2] * b),
                Clamp01(m[2, 0] * r + m[2, 1] * g + m[2, 2] * b));
        }
        var x = (0.4124564 * r + 0.3575761 * g + 0.1804375 * b) / 0.95047;
        var y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * b;
        var z = (0.0193339 * r + 0.1191920 * g + 0.9503041 * b) / 1.08883;
        double fx = F(x), fy = F(y), fz = F(z);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>The CIEDE2000 difference (kL = kC = kH = 1), after Sharma, Wu and Dalal (2005).</summary>
    public static double DeltaE2000((double L, double A, double B) one, (double L, double A, double B) two)
    {
        var (l1, a1, b1) = one;
        var (l2, a2, b2) = two;
        var cBar = (Math.Sqrt(a1 * a1 + b1 * b1) + Math.Sqrt(a2 * a2 + b2 * b2)) / 2;
        // Stretches the A axis for weak colours: a mean chroma of 0 gives g = 0.5, 25 gives about
        // 0.146, and strong chroma brings it close to 0.
        var g = 0.5 * (1 - Math.Sqrt(Math.Pow(cBar, 7) / (Math.Pow(cBar, 7) + Math.Pow(25, 7))));
        double a1p = (1 + g) * a1, a2p = (1 + g) * a2;
        double c1p = Math.Sqrt(a1p * a1p + b1 * b1), c2p = Math.Sqrt(a2p * a2p + b2 * b2);
        double h1p = Hue(b1, a1p), h2p = Hue(b2, a2p);

        var dLp = l2 - l1;
        var dCp = c2p - c1p;
        // Stays 0 when either colour is grey, since a grey has no hue. Otherwise the shorter way
        // round the circle counts: hues 350 and 10 give -340, which becomes 20.
        var dhp = 0.0;
        if (c1p * c2p != 0)
        {
            dhp = h2p - h1p;
            if (dhp > 180) dhp -= 360;
            else if (dhp < -180) dhp += 360;
        }
        var dHp = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Radians(dhp / 2));

        var lBarP = (l1 + l2) / 2;
        var cBarP = (c1p + c2p) / 2;
        // The mean hue also follows the shorter arc: 300 and 20 give (320 + 360) / 2 = 340, not
        // 160. With a grey, whose hue is 0, the sum is simply the other colour's hue.
        double hBarP;
        if (c1p * c2p == 0) hBarP = h1p + h2p;
        else if (Math.Abs(h1p - h2p) <= 180) hBarP = (h1p + h2p) / 2;
        else if (h1p + h2p < 360) hBarP = (h1p + h2p + 360) / 2;
        else hBarP = (h1p + h2p - 360) / 2;

        var t = 1 - 0.17 * Math.Cos(Radians(hBarP - 30)) + 0.24 * Math.Cos(Radians(2 * hBarP))
                + 0.32 * Math.Cos(Radians(3 * hBarP + 6)) - 0.20 * Math.Cos(Radians(4 * hBarP - 63));
        // A bell curve around hue 275, in the blues, where it reaches 30; through rT it ties the
        // chroma and hue differences together there.
        var dTheta = 30 * Math.Exp(-Math.Pow((hBarP - 275) / 25, 2));
        var rC = 2 * Math.Sqrt(Math.Pow(cBarP, 7) / (Math.Pow(cBarP, 7) + Math.Pow(25, 7)));
        var sL = 1 + 0.015 * Math.Pow(lBarP - 50, 2) / Math.Sqrt(20 + Math.Pow(lBarP - 50, 2));
        var sC = 1 + 0.045 * cBarP;
        var sH = 1 + 0.015 * cBarP * t;
        var rT = -Math.Sin(Radians(2 * dTheta)) * rC;
        return Math.Sqrt(Math.Pow(dLp / sL, 2) + Math.Pow(dCp / sC, 2) + Math.Pow(dHp / sH, 2) + rT * (dCp / sC) * (dHp / sH));
    }

    public static double DeltaE2000(Color one, Color two, Vision vision) => DeltaE2000(Lab(one, vision), Lab(two, vision));

    private static double Linear(float channel)
    {
        var c = Clamp01(channel);
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    /// <summary>
    /// The two branches meet at the threshold, where both give 24/116, about 0.207, so Lab has no
    /// step in dark colours.
    /// </summary>
    private static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;

    /// <summary>
    /// Atan2 gives -180 to 180 degrees; adding 360 and taking the remainder moves that to 0 up to
    /// 360, so -90 becomes 270.
    /// </summary>
    private static double Hue(double b, double a) => b == 0 && a == 0 ? 0 : (Math.Atan2(b, a) * 180 / Math.PI + 360) % 360;

    private static double Radians(double degrees) => degrees * Math.PI / 180;

    private static double Clamp01(double v) => Math.Clamp(v, 0, 1);
}
