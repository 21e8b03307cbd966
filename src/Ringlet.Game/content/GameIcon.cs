using System.Numerics;
using Ringlet.Engine;
using S = Ringlet.Engine.UI.SpritePainter;

namespace Game.Content;

/// <summary>
/// The window's icon, painted from the game's own art: a finger on a sky tile carrying three rings of the first
/// levels' colours, the way they sit on the hand.
/// </summary>
public static class GameIcon
{
    public const int DefaultSize = 64;

    public static Texture Paint(int size = DefaultSize)
    {
        if (size is < 16 or > 512)
            throw new ArgumentOutOfRangeException(nameof(size), size, "an icon is 16 to 512 pixels");
        var k = size / 64f;
        var painter = new SpritePainter(size, size);
        var centre = new Vector2(size / 2f, size / 2f);
        painter.Fill(p => S.RoundedBox(p, centre, new Vector2(30 * k), 13 * k), p =>
            Color.Lerp(Color.FromHex("#3D8FEA"), Color.FromHex("#BFE6FF"), Math.Clamp(p.Y / size, 0f, 1f)));

        // The finger, from below the tile's edge up to a rounded tip.
        var skin = Color.FromHex("#F7C4A0");
        painter.Fill(p => S.Segment(p, new Vector2(32 * k, 70 * k), new Vector2(32 * k, 14 * k), 7.5f * k), skin);

        // Rings from the bottom up: each a flat band around the finger, its front lighter than its back.
        for (var i = 0; i < 3; i++)
        {
            var colour = RingPalette.Of(i * 2);
            var ringCentre = new Vector2(32 * k, (51 - i * 12) * k);
            var radii = new Vector2(19 * k, 6.5f * k);
            var band = 3.6f * k;
            painter.Fill(p => MathF.Abs(S.Ellipse(p, ringCentre, radii)) - band, p =>
                p.Y > ringCentre.Y ? RingPalette.Lighten(colour, 0.12f) : RingPalette.Darken(colour, 0.18f));
            // The band's back half passes behind the finger.
            painter.Fill(p => MathF.Max(S.Segment(p, new Vector2(32 * k, 70 * k), new Vector2(32 * k, 14 * k), 7.5f * k), p.Y - ringCentre.Y),
                skin);
        }

        return painter.ToTexture("Ringlet icon");
    }
}
