using Ringlet.Engine;

namespace Game.UI;

/// <summary>The colours of the game's screens, in one place so every panel and button agrees.</summary>
public static class UiPalette
{
    /// <summary>Dark violet for text on light panels and for outlines.</summary>
    public static readonly Color Ink = Color.FromHex("#3B2F63");
    public static readonly Color InkSoft = Color.FromHex("#7A6FA8");
    public static readonly Color Outline = Color.FromHex("#2B2350");
    public static readonly Color Panel = Color.FromHex("#FFFFFF");
    public static readonly Color PanelTint = Color.FromHex("#F3EEFF");
    public static readonly Color Gold = Color.FromHex("#FFB000");
    public static readonly Color GoldDark = Color.FromHex("#9A5B00");
    public static readonly Color Green = Color.FromHex("#35C76B");
    public static readonly Color Blue = Color.FromHex("#3D8BFF");
    public static readonly Color Ice = Color.FromHex("#6FD6FF");
    public static readonly Color Pink = Color.FromHex("#FF5A8A");
    public static readonly Color Purple = Color.FromHex("#8E6CFF");
    public static readonly Color Grey = Color.FromHex("#B4B0C6");
    public static readonly Color Red = Color.FromHex("#FF4D5E");

    /// <summary>The last moves: a warm yellow number (5 : 1 contrast) on a deep red pill with a dark outline.</summary>
    public static readonly Color Warning = Color.FromHex("#FFE45C");
    public static readonly Color WarningPill = Color.FromHex("#B81D33");
    public static readonly Color WarningOutline = Color.FromHex("#4A0A16");
    public static readonly Color HudBack = new(0.16f, 0.11f, 0.33f, 0.42f);
    public static readonly Color Dim = new(0.07f, 0.04f, 0.16f, 0.62f);
    public static readonly Color Shadow = new(0.12f, 0.06f, 0.28f, 0.35f);

    /// <summary>The multiplier zones of the success scale, centre last: ×2, ×3, ×4.</summary>
    public static readonly Color ZoneOuter = Color.FromHex("#4FB4FF");
    public static readonly Color ZoneMiddle = Color.FromHex("#A66BFF");
    public static readonly Color ZoneCentre = Color.FromHex("#FFB000");

    /// <summary>Confetti colours.</summary>
    public static readonly Color[] Confetti =
    [
        Color.FromHex("#FF5A8A"), Color.FromHex("#FFB000"), Color.FromHex("#35C76B"),
        Color.FromHex("#3D8BFF"), Color.FromHex("#A66BFF"), Color.FromHex("#6FD6FF"),
    ];
}
