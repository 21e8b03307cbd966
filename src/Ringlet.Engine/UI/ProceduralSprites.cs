using System.Numerics;
using S = Ringlet.Engine.UI.SpritePainter;

namespace Ringlet.Engine.UI;

/// <summary>
/// The game's UI pictures, drawn in code with anti-aliased edges, each made once on first use and shared.
/// White shapes are meant to be tinted with the image colour; the coin, the advert icon and the hand carry their
/// own colours.
/// </summary>
public static class ProceduralSprites
{
    /// <summary>Nine-slice border of <see cref="RoundedRectangle"/> in pixels (each side).</summary>
    public const int RoundedBorder = 44;

    private static readonly Lazy<Sprite> s_roundedRectangle = new(() => CreateRoundedRectangle(96, 36, RoundedBorder));
    private static readonly Lazy<Sprite> s_circle = new(() => Make("circle", 128, p => S.Circle(p, new(64, 64), 62), Color.White));
    private static readonly Lazy<Sprite> s_ring = new(() => Make("ring", 128, p => MathF.Abs(S.Circle(p, new(64, 64), 55)) - 7, Color.White));
    private static readonly Lazy<Sprite> s_coin = new(CreateCoin);
    private static readonly Lazy<Sprite> s_playAdvert = new(CreatePlayAdvert);
    private static readonly Lazy<Sprite> s_gear = new(CreateGear);
    private static readonly Lazy<Sprite> s_handUp = new(() => CreateHand(pressed: false));
    private static readonly Lazy<Sprite> s_handDown = new(() => CreateHand(pressed: true));
    private static readonly Lazy<Sprite> s_star = new(() => Make("star", 128, p => StarDistance(p, new(64, 67), 60, 26, 5), Color.White));
    private static readonly Lazy<Sprite> s_sparkle = new(CreateSparkle);
    private static readonly Lazy<Sprite> s_checkMark = new(CreateCheckMark);
    private static readonly Lazy<Sprite> s_close = new(CreateClose);

    private static readonly Lazy<Sprite>[] s_all =
    [
        s_roundedRectangle, s_circle, s_ring, s_coin, s_playAdvert, s_gear, s_handUp, s_handDown, s_star, s_sparkle,
        s_checkMark, s_close,
    ];

    /// <summary>
    /// Paints every sprite on a worker thread, so the first screens find them made instead of painting them on the
    /// main thread. A sprite asked for before the worker is done with it waits for it (or is painted by the asker
    /// if the worker has not reached it); calling this again does nothing new.
    /// </summary>
    public static void PaintInBackground() => PaintInBackground(s_all);

    /// <summary>
    /// Makes <paramref name="sprites"/> one after another, in order, on one worker thread: painting is processor
    /// work, and a worker per sprite would compete with the window's opening for the processor.
    /// </summary>
    public static void PaintInBackground(IEnumerable<Lazy<Sprite>> sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        var pending = sprites.Where(sprite => !sprite.IsValueCreated).ToArray();
        if (pending.Length == 0)
            return;
        _ = Task.Run(() =>
        {
            foreach (var sprite in pending)
                _ = sprite.Value;
        });
    }

    /// <summary>A white rounded rectangle, nine-slice ready (panels, buttons, bars).</summary>
    public static Sprite RoundedRectangle => s_roundedRectangle.Value;

    public static Sprite Circle => s_circle.Value;
    public static Sprite Ring => s_ring.Value;

    /// <summary>A gold coin with rim, star and shine.</summary>
    public static Sprite Coin => s_coin.Value;

    /// <summary>A play triangle in a warm rounded square: "watch an advert".</summary>
    public static Sprite PlayAdvert => s_playAdvert.Value;

    public static Sprite Gear => s_gear.Value;

    /// <summary>A cartoon hand pointing up; its pivot is the fingertip.</summary>
    public static Sprite HandUp => s_handUp.Value;

    /// <summary>The same hand pressing: the finger bent down; the pivot stays where the raised fingertip was.</summary>
    public static Sprite HandDown => s_handDown.Value;

    public static Sprite Star => s_star.Value;
    public static Sprite Sparkle => s_sparkle.Value;
    public static Sprite CheckMark => s_checkMark.Value;
    public static Sprite Close => s_close.Value;

    /// <summary>A white rounded rectangle of <paramref name="size"/> pixels with nine-slice borders of <paramref name="border"/>.</summary>
    public static Sprite CreateRoundedRectangle(int size, float radius, int border)
    {
        if (size < 4 || radius < 0 || border <= 0 || border * 2 > size)
            throw new ArgumentOutOfRangeException(nameof(size), $"a {size} px rounded rectangle cannot have radius {radius} and border {border}");
        var half = size / 2f;
        var painter = new S(size, size);
        painter.Fill(p => S.RoundedBox(p, new Vector2(half), new Vector2(half - 1), radius), Color.White);
        return new Sprite(painter.ToTexture("rounded-rectangle"), border: new Vector4(border), name: "rounded-rectangle");
    }

    private static Sprite Make(string name, int size, Func<Vector2, float> sdf, Color color)
    {
        var painter = new S(size, size);
        painter.Fill(sdf, color);
        return new Sprite(painter.ToTexture(name), name: name);
    }

    private static Sprite CreateCoin()
    {
        var c = new Vector2(64, 64);
        var painter = new S(128, 128);
        painter.Fill(p => S.Circle(p, c, 62), Color.FromHex("#9A5B00"));
        painter.Fill(p => S.Circle(p, c, 58), p => Color.Lerp(Color.FromHex("#FFD75A"), Color.FromHex("#E39A12"), (p.Y - 6) / 116));
        painter.Fill(p => S.Circle(p, c, 46), p => Color.Lerp(Color.FromHex("#F7B52C"), Color.FromHex("#FFD75A"), (p.Y - 18) / 92));
        painter.Fill(p => MathF.Abs(S.Circle(p, c, 46)) - 1.6f, Color.FromHex("#C97F06"));
        painter.Fill(p => StarDistance(p, new Vector2(64, 66), 27, 12, 5) + 1f, Color.FromHex("#FFE99A"));
        painter.Fill(p => MathF.Abs(StarDistance(p, new Vector2(64, 66), 27, 12, 5) + 1f) - 1.2f, Color.FromHex("#D98E0A"));
        // Shine: a soft crescent at the upper left and a glint.
        painter.Fill(p => MathF.Max(S.Circle(p, c, 52), -S.Circle(p, new Vector2(72, 72), 52)), new Color(1, 1, 1, 0.55f));
        painter.Fill(p => S.Ellipse(p, new Vector2(40, 34), new Vector2(7, 4.5f)), new Color(1, 1, 1, 0.85f));
        return new Sprite(painter.ToTexture("coin"), name: "coin");
    }

    private static Sprite CreatePlayAdvert()
    {
        var painter = new S(128, 128);
        var c = new Vector2(64, 64);
        painter.Fill(p => S.RoundedBox(p, c, new Vector2(62), 30), Color.FromHex("#B5321F"));
        painter.Fill(p => S.RoundedBox(p, c, new Vector2(58), 27),
            p => Color.Lerp(Color.FromHex("#FFA13D"), Color.FromHex("#FF4D5E"), (p.Y - 6) / 116));
        painter.Fill(p => S.RoundedBox(p, new Vector2(64, 40), new Vector2(50, 28), 24), new Color(1, 1, 1, 0.16f));
        var tri = new Vector2[] { new(50, 36), new(50, 92), new(96, 64) };
        painter.Fill(p => S.Polygon(p, tri) - 6f, new Color(0.55f, 0.12f, 0.08f, 0.35f));
        painter.Fill(p => S.Polygon(p, tri) - 4f, Color.White);
        return new Sprite(painter.ToTexture("play-advert"), name: "play-advert");
    }

    private static Sprite CreateGear()
    {
        var c = new Vector2(64, 64);
        var painter = new S(128, 128);
        painter.Fill(p =>
        {
            var body = S.Circle(p, c, 44);
            var local = p - c;
            var angle = MathF.Atan2(local.Y, local.X);
            const int teeth = 8;
            var sector = MathF.Tau / teeth;
            var a = MathF.Round(angle / sector) * sector;
            var (sin, cos) = MathF.SinCos(-a);
            var rotated = new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
            var tooth = S.RoundedBox(rotated, new Vector2(48, 0), new Vector2(13, 11), 4);
            var hole = S.Circle(p, c, 19);
            return MathF.Max(MathF.Min(body, tooth), -hole);
        }, Color.White);
        return new Sprite(painter.ToTexture("gear"), name: "gear");
    }

    private static Sprite CreateSparkle()
    {
        var c = new Vector2(64, 64);
        var painter = new S(128, 128);
        painter.Fill(p => S.Circle(p, c, 40), p => new Color(1, 1, 1, 0.35f * MathF.Pow(Math.Clamp(1 - Vector2.Distance(p, c) / 40, 0, 1), 2)));
        painter.Fill(p =>
        {
            // Four concave points: the union of two thin diamonds pinched towards the centre.
            var q = Vector2.Abs(p - c);
            var arms = MathF.Pow(q.X / 60f, 0.5f) + MathF.Pow(q.Y / 60f, 0.5f) - 1f;
            return arms * 18f;
        }, Color.White);
        return new Sprite(painter.ToTexture("sparkle"), name: "sparkle");
    }

    private static Sprite CreateCheckMark()
    {
        var painter = new S(128, 128);
        painter.Fill(p => MathF.Min(S.Segment(p, new(26, 66), new(52, 92), 11), S.Segment(p, new(52, 92), new(102, 36), 11)), Color.White);
        return new Sprite(painter.ToTexture("check-mark"), name: "check-mark");
    }

    private static Sprite CreateClose()
    {
        var painter = new S(128, 128);
        painter.Fill(p => MathF.Min(S.Segment(p, new(32, 32), new(96, 96), 11), S.Segment(p, new(96, 32), new(32, 96), 11)), Color.White);
        return new Sprite(painter.ToTexture("close"), name: "close");
    }

    /// <summary>Distance to a star of <paramref name="points"/> points, roughly exact near its edge.</summary>
    private static float StarDistance(Vector2 p, Vector2 centre, float outer, float inner, int points)
    {
        Span<Vector2> v = stackalloc Vector2[points * 2];
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var angle = -MathF.PI / 2 + i * MathF.PI / points;
            v[i] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }

        return S.Polygon(p, v);
    }

    private static Sprite CreateHand(bool pressed)
    {
        const int size = 256;
        var outline = Color.FromHex("#6B3A22");
        var skinTop = Color.FromHex("#FFE0C2");
        var skinBottom = Color.FromHex("#F6B98A");
        Color Skin(Vector2 p) => Color.Lerp(skinTop, skinBottom, Math.Clamp((p.Y - 20) / 200, 0, 1));

        // Pressing bends the finger towards the screen: it looks shorter.
        var tipY = pressed ? 62f : 30f;
        float Index(Vector2 p) => S.Segment(p, new(112, tipY), new(112, 150), 21);
        float Knuckle1(Vector2 p) => S.RoundedBox(p, new(152, 132), new(21, 22), 18);
        float Knuckle2(Vector2 p) => S.RoundedBox(p, new(188, 140), new(19, 20), 16);
        float Knuckle3(Vector2 p) => S.RoundedBox(p, new(219, 154), new(16, 17), 14);
        float Palm(Vector2 p) => S.RoundedBox(p, new(160, 176), new(66, 46), 34);
        float Thumb(Vector2 p) => S.Segment(p, new(96, 196), new(68, 150), 19);
        float Cuff(Vector2 p) => S.RoundedBox(p, new(164, 232), new(64, 18), 9);

        var painter = new S(size, size);
        // One dark silhouette first, so the whole hand has a clean outer line.
        painter.Fill(p => MathF.Min(MathF.Min(MathF.Min(Index(p), Palm(p)), MathF.Min(Knuckle1(p), Knuckle2(p))),
            MathF.Min(MathF.Min(Knuckle3(p), Thumb(p)), Cuff(p))) - 5f, outline);
        painter.Fill(Palm, Skin);
        foreach (var knuckle in new Func<Vector2, float>[] { Knuckle3, Knuckle2, Knuckle1 })
        {
            painter.Fill(p => knuckle(p) - 3.5f, outline);
            painter.Fill(knuckle, Skin);
        }

        painter.Fill(p => Index(p) - 3.5f, outline);
        painter.Fill(Index, Skin);
        painter.Fill(p => S.RoundedBox(p, new(112, tipY + 12), new(10, 11), 8), Color.FromHex("#FFEFE4"));
        painter.Fill(p => Thumb(p) - 3.5f, outline);
        painter.Fill(Thumb, Skin);
        // Soft light on the palm and the finger.
        painter.Fill(p => S.Ellipse(p, new(176, 180), new(34, 20)), new Color(1, 1, 1, 0.22f));
        painter.Fill(p => S.Segment(p, new(104, tipY + 30), new(104, 132), 5), new Color(1, 1, 1, 0.25f));
        painter.Fill(Cuff, p => Color.Lerp(Color.FromHex("#F4F8FF"), Color.FromHex("#BFD3F2"), Math.Clamp((p.Y - 214) / 36, 0, 1)));
        painter.Fill(p => MathF.Abs(p.Y - 222f) - 1.5f + MathF.Max(0, Cuff(p) + 4), new Color(0.45f, 0.55f, 0.75f, 0.5f));

        var name = pressed ? "hand-down" : "hand-up";
        // The pivot is the raised fingertip (top of the finger when it points up).
        var tip = new Vector2(112f / size, 1f - (30f - 21f) / size);
        return new Sprite(painter.ToTexture(name), pivot: tip, name: name);
    }
}
