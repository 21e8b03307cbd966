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

        // Rings from the bottom up: each a flat torus seen from a little above, its front lighter than its back.
        for (var i = 0; i < 3; i++)
        {
            var colour = RingPalette.Of(i * 2);
            var ringCentre = new Vector2(32 * k, (50 - i * 12.5f) * k);
            var outer = new Vector2(18 * k, 7 * k);
            var hole = new Vector2(9.5f * k, 3 * k);
            float Band(Vector2 p) => S.Subtract(S.Ellipse(p, ringCentre, outer), S.Ellipse(p, ringCentre, hole));
            painter.Fill(Band, p => p.Y > ringCentre.Y ? RingPalette.Lighten(colour, 0.15f) : RingPalette.Darken(colour, 0.2f));
            // The band's back half passes behind the finger.
            painter.Fill(p => MathF.Max(S.Segment(p, new Vector2(32 * k, 70 * k), new Vector2(32 * k, 14 * k), 7.5f * k), p.Y - ringCentre.Y),
                skin);
        }

        return painter.ToTexture("Ringlet icon");
    }
}
