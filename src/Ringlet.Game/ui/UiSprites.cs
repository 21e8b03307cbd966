using System.Numerics;
using Ringlet.Engine;
using P = Ringlet.Engine.UI.SpritePainter;

namespace Game.UI;

/// <summary>
/// The game's own UI pictures, drawn in code once on first use and shared (the engine's
/// <see cref="ProceduralSprites"/> gives the coin, the advert icon, the hand and the basic shapes). White pictures are
/// meant to be tinted with the image colour.
/// </summary>
public static class UiSprites
{
    /// <summary>The swing of the success view's needle the default scale is drawn for, in degrees.</summary>
    public const float DefaultSwing = 29.312f;

    /// <summary>Nine-slice border of the button pictures, in pixels.</summary>
    public const int ButtonBorder = 56;

    /// <summary>Radii of the multiplier scale in pixels (one pixel is one canvas unit at its native size).</summary>
    public const float ArcOuterRadius = 620f;
    public const float ArcInnerRadius = 392f;

    private static readonly Lazy<Sprite> s_button = new(() => CreateButton("button", Color.White, shaded: true));
    private static readonly Lazy<Sprite> s_greenButton = new(() => CreateButton("button-green", UiPalette.Green, shaded: false));
    private static readonly Lazy<Sprite> s_closedButton = new(() => CreateButton("button-closed", UiPalette.Grey, shaded: false));
    private static readonly Lazy<Sprite> s_shadow = new(CreateShadow);
    private static readonly Lazy<Sprite> s_rays = new(CreateRays);
    private static readonly Lazy<Sprite> s_glow = new(CreateGlow);
    private static readonly Lazy<Sprite> s_arc = new(() => CreateMultiplierArc(DefaultSwing));
    private static readonly Lazy<Sprite> s_needle = new(CreateNeedle);
    private static readonly Lazy<Sprite> s_shine = new(CreateShine);
    private static readonly Lazy<Sprite> s_reset = new(CreateResetArrow);
    private static readonly Lazy<Sprite> s_music = new(CreateMusic);
    private static readonly Lazy<Sprite> s_speaker = new(CreateSpeaker);
    private static readonly Lazy<Sprite> s_vibration = new(CreateVibration);
    private static readonly Lazy<Sprite> s_bell = new(CreateBell);
    private static readonly Lazy<Sprite> s_snowflake = new(CreateSnowflake);
    private static readonly Lazy<Sprite> s_confetti = new(CreateConfetti);
    private static readonly Lazy<Sprite> s_levelGrid = new(CreateLevelGrid);
    private static readonly Lazy<Sprite> s_backArrow = new(CreateBackArrow);
    private static readonly Lazy<Sprite> s_calendar = new(CreateCalendar);
    private static readonly Lazy<Sprite> s_bulb = new(CreateBulb);
    private static readonly Lazy<Sprite> s_undo = new(CreateUndoArrow);
    private static readonly Lazy<Sprite> s_focusFrame = new(CreateFocusFrame);

    private static readonly Lazy<Sprite>[] s_all =
    [
        s_glow, s_button, s_shadow, s_greenButton, s_closedButton, s_rays, s_arc, s_needle, s_shine, s_reset, s_music,
        s_speaker, s_vibration, s_bell, s_snowflake, s_confetti, s_levelGrid, s_backArrow, s_calendar, s_focusFrame, s_bulb,
        s_undo,
    ];

    /// <summary>Paints every picture (and the engine's) on two worker threads, the opening's first; see <see cref="ProceduralSprites.PaintInBackground()"/>.</summary>
    public static void PaintInBackground()
    {
        ProceduralSprites.PaintInBackground();
        ProceduralSprites.PaintInBackground(s_all);
    }

    /// <summary>Every picture, the engine's too, is painted.</summary>
    public static bool AllPainted => ProceduralSprites.AllPainted && ProceduralSprites.AllMade(s_all);

    /// <summary>
    /// Paints, on one worker, only the pictures the opening's first frame shows (the title screen and the overlays
    /// built with it); <see cref="PaintInBackground"/> the rest once that frame is shown, so that painting the game
    /// scene's many pictures does not compete with the start-up for the processor.
    /// </summary>
    public static void PaintOpeningInBackground() =>
        ProceduralSprites.PaintInBackground(ProceduralSprites.Opening.Concat([s_glow, s_shadow, s_button]));

    /// <summary>A white pill button with a darker lip and a soft gloss; tint it with the image colour.</summary>
    public static Sprite Button => s_button.Value;

    /// <summary>The open advertisement button of the buy-moves panel.</summary>
    public static Sprite GreenButton => s_greenButton.Value;

    /// <summary>The same button once the offer has closed.</summary>
    public static Sprite ClosedButton => s_closedButton.Value;

    /// <summary>A soft, blurred rounded rectangle to lay under panels (nine-slice).</summary>
    public static Sprite Shadow => s_shadow.Value;

    /// <summary>A sunburst of soft rays (white).</summary>
    public static Sprite Rays => s_rays.Value;

    /// <summary>A round soft glow (white).</summary>
    public static Sprite Glow => s_glow.Value;

    /// <summary>The five-zone multiplier scale for the default swing; its pivot is the needle's hub.</summary>
    public static Sprite MultiplierArc => s_arc.Value;

    /// <summary>A tapered needle with a round hub; its pivot is the hub's centre.</summary>
    public static Sprite Needle => s_needle.Value;

    /// <summary>A slanted soft light stripe swept over shiny buttons.</summary>
    public static Sprite Shine => s_shine.Value;

    public static Sprite ResetArrow => s_reset.Value;

    /// <summary>A light bulb with a glint (white): the hint button.</summary>
    public static Sprite Bulb => s_bulb.Value;

    /// <summary>An arrow that turns back to the left (white): the undo button.</summary>
    public static Sprite UndoArrow => s_undo.Value;
    public static Sprite Music => s_music.Value;
    public static Sprite Speaker => s_speaker.Value;
    public static Sprite Vibration => s_vibration.Value;
    public static Sprite Bell => s_bell.Value;
    public static Sprite Snowflake => s_snowflake.Value;

    /// <summary>Four level tiles, the level map's button.</summary>
    public static Sprite LevelGrid => s_levelGrid.Value;

    /// <summary>An arrow pointing left: back to where the player came from.</summary>
    public static Sprite BackArrow => s_backArrow.Value;

    /// <summary>A calendar page, the daily puzzle's mark.</summary>
    public static Sprite Calendar => s_calendar.Value;

    /// <summary>A small rounded paper strip.</summary>
    public static Sprite Confetti => s_confetti.Value;

    /// <summary>The angle (degrees, 0 straight up) of the centre of zone <paramref name="index"/> (0..4, left to right).</summary>
    public static float ZoneCentreAngle(int index, float swingDegrees) => (index - 2) * 0.4f * swingDegrees;

    private static Sprite CreateButton(string name, Color colour, bool shaded)
    {
        const int size = 128;
        const float radius = 46;
        const float lip = 14;
        var painter = new P(size, size);
        Color Scale(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
        var top = shaded ? Color.White : Color.Lerp(colour, Color.White, 0.2f);
        var bottom = shaded ? Scale(Color.White, 0.86f) : Scale(colour, 0.93f);
        var lipColour = shaded ? Scale(Color.White, 0.6f) : Scale(colour, 0.62f);
        var centre = new Vector2(size / 2f, size / 2f);
        var half = new Vector2(size / 2f - 2, size / 2f - 2);
        painter.Fill(p => P.RoundedBox(p, centre, half, radius), lipColour);
        var bodyCentre = centre - new Vector2(0, lip / 2);
        var bodyHalf = half - new Vector2(0, lip / 2);
        painter.Fill(p => P.RoundedBox(p, bodyCentre, bodyHalf, radius),
            p => Color.Lerp(top, bottom, Math.Clamp((p.Y - 4) / (size - lip - 8), 0, 1)));
        // Gloss over the upper half, and a thin bright rim along the top.
        painter.Fill(p => P.RoundedBox(p, new Vector2(size / 2f, 34), new Vector2(size / 2f - 14, 20), 20), new Color(1, 1, 1, 0.2f));
        painter.Fill(p => MathF.Max(MathF.Abs(P.RoundedBox(p, bodyCentre, bodyHalf - new Vector2(3), radius - 3)) - 1.5f, p.Y - 40),
            new Color(1, 1, 1, 0.35f));
        return new Sprite(painter.ToTexture(name), border: new Vector4(ButtonBorder), name: name);
    }

    /// <summary>The keyboard focus's frame: a white rounded outline with a soft glow outside it, nine-sliced.</summary>
    public static Sprite FocusFrame => s_focusFrame.Value;

    private static Sprite CreateFocusFrame()
    {
        const int size = 128;
        var painter = new P(size, size);
        var centre = new Vector2(size / 2f);
        var half = new Vector2(size / 2f - 14);
        painter.Fill(p => -1, p =>
        {
            var d = P.RoundedBox(p, centre, half, 30);
            var glow = Math.Clamp(1 - (d - 4) / 10, 0, 1);
            return new Color(1, 1, 1, d > 0 ? 0.45f * glow * glow : 0f);
        });
        painter.Fill(p => MathF.Abs(P.RoundedBox(p, centre, half, 30)) - 3.5f, Color.White);
        return new Sprite(painter.ToTexture("focus-frame"), border: new Vector4(48), name: "focus-frame");
    }

    private static Sprite CreateShadow()
    {
        const int size = 160;
        var painter = new P(size, size);
        var centre = new Vector2(size / 2f);
        painter.Fill(p => -1, p =>
        {
            var d = P.RoundedBox(p, centre, new Vector2(44), 36);
            var t = Math.Clamp((d + 10) / 36, 0, 1);
            var a = (1 - t) * (1 - t) * (3 - 2 * (1 - t)) * 0.9f;
            return new Color(1, 1, 1, a);
        });
        return new Sprite(painter.ToTexture("shadow"), border: new Vector4(76), name: "shadow");
    }

    private static Sprite CreateRays()
    {
        const int size = 512;
        const int rays = 14;
        var painter = new P(size, size);
        var c = new Vector2(size / 2f);
        painter.Fill(p => -1, p =>
        {
            var local = p - c;
            var r = local.Length();
            if (r > size / 2f)
                return Color.Clear;
            var angle = MathF.Atan2(local.Y, local.X) + MathF.PI;
            var phase = angle * rays / MathF.Tau;
            var f = phase - MathF.Floor(phase);
            // Distance to the ray's edge in pixels, for smooth edges.
            var edge = (0.25f - MathF.Abs(f - 0.25f)) * MathF.Tau * r / rays;
            var coverage = Math.Clamp(edge + 0.5f, 0, 1);
            var fade = MathF.Pow(Math.Clamp(1 - r / (size / 2f), 0, 1), 1.3f);
            return new Color(1, 1, 1, coverage * fade * 0.75f);
        });
        return new Sprite(painter.ToTexture("rays"), name: "rays");
    }

    private static Sprite CreateGlow()
    {
        const int size = 256;
        var painter = new P(size, size);
        var c = new Vector2(size / 2f);
        painter.Fill(p => -1, p =>
        {
            var t = Math.Clamp(1 - Vector2.Distance(p, c) / (size / 2f), 0, 1);
            return new Color(1, 1, 1, t * t);
        });
        return new Sprite(painter.ToTexture("glow"), name: "glow");
    }

    /// <summary>
    /// The multiplier scale: five equal wedges around a hub below the picture. With a swing s, the centre wedge
    /// covers |angle| ≤ 0.2 s, the middle ones up to 0.6 s and the outer ones up to s, which is where the pay zones
    /// change. The pivot is the hub, so the needle sits on the same point.
    /// </summary>
    public static Sprite CreateMultiplierArc(float swingDegrees)
    {
        var swing = Math.Clamp(MathF.Abs(swingDegrees), 5f, 80f) * MathF.PI / 180f;
        var reach = swing * 1.06f;
        const float pad = 12;
        const float rim = 8;
        var outer = ArcOuterRadius;
        var inner = ArcInnerRadius;
        var width = (int)MathF.Ceiling(2 * (outer + rim) * MathF.Sin(reach) + 2 * pad + 2 * rim);
        var lowest = (inner - rim) * MathF.Cos(reach);
        var height = (int)MathF.Ceiling(outer + rim - lowest + 2 * pad);
        var hub = new Vector2(width / 2f, outer + rim + pad);
        var painter = new P(width, height);

        float Band(Vector2 p, float grow)
        {
            var local = p - hub;
            var r = local.Length();
            var a = MathF.Atan2(local.X, -local.Y);
            var ring = MathF.Abs(r - (outer + inner) / 2) - ((outer - inner) / 2 + grow);
            var side = (MathF.Abs(a) - reach) * r - grow;
            return MathF.Max(ring, side);
        }

        Color Zone(Vector2 p)
        {
            var local = p - hub;
            var a = MathF.Abs(MathF.Atan2(local.X, -local.Y));
            var colour = a <= 0.2f * swing ? UiPalette.ZoneCentre : a <= 0.6f * swing ? UiPalette.ZoneMiddle : UiPalette.ZoneOuter;
            var t = Math.Clamp((local.Length() - inner) / (outer - inner), 0, 1);
            return Color.Lerp(new Color(colour.R * 0.86f, colour.G * 0.86f, colour.B * 0.86f), Color.Lerp(colour, Color.White, 0.22f), t);
        }

        painter.Fill(p => Band(p, rim), UiPalette.Outline);
        painter.Fill(p => Band(p, 0), Zone);
        // White seams between the zones.
        for (var i = -2; i <= 2; i++)
        {
            if (i == 0)
                continue;
            var angle = MathF.Sign(i) * (MathF.Abs(i) == 1 ? 0.2f : 0.6f) * swing;
            var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            var a = hub + dir * (inner - 2);
            var b = hub + dir * (outer + 2);
            painter.Fill(p => MathF.Max(P.Segment(p, a, b, 3.5f), Band(p, 0)), new Color(1, 1, 1, 0.95f));
        }

        // A light rim on the outer edge.
        painter.Fill(p => MathF.Max(MathF.Abs(Vector2.Distance(p, hub) - (outer - 9)) - 3, Band(p, -2)), new Color(1, 1, 1, 0.3f));
        var pivot = new Vector2(hub.X / width, 1f - hub.Y / height);
        return new Sprite(painter.ToTexture("multiplier-arc"), pivot: pivot, name: "multiplier-arc");
    }

    private static Sprite CreateNeedle()
    {
        const int w = 80;
        const int h = 600;
        var hub = new Vector2(w / 2f, h - 40);
        var painter = new P(w, h);
        var body = new Vector2[] { new(w / 2f, 14), new(w / 2f + 18, hub.Y), new(w / 2f - 18, hub.Y) };
        painter.Fill(p => P.Union(P.Polygon(p, body) - 6, P.Circle(p, hub, 36)), UiPalette.Outline);
        painter.Fill(p => P.Polygon(p, body) - 1, p => Color.Lerp(Color.FromHex("#FF6A7C"), Color.FromHex("#D2334A"), p.X < w / 2f ? 0 : 1));
        painter.Fill(p => P.Circle(p, hub, 29), Color.FromHex("#FFFFFF"));
        painter.Fill(p => P.Circle(p, hub, 15), UiPalette.Ink);
        return new Sprite(painter.ToTexture("needle"), pivot: new Vector2(0.5f, 1f - hub.Y / h), name: "needle");
    }

    private static Sprite CreateShine()
    {
        const int w = 96;
        const int h = 192;
        var painter = new P(w, h);
        painter.Fill(p => -1, p =>
        {
            // Slanted band: distance from a line leaning to the right.
            var d = MathF.Abs((p.X - w / 2f) + (p.Y - h / 2f) * 0.35f);
            var a = Math.Clamp(1 - d / 26f, 0, 1);
            return new Color(1, 1, 1, a * a * 0.8f);
        });
        return new Sprite(painter.ToTexture("shine"), name: "shine");
    }

    private static Sprite CreateResetArrow()
    {
        const int size = 128;
        var c = new Vector2(64, 66);
        var painter = new P(size, size);
        var start = -MathF.PI * 0.35f;
        var end = MathF.PI * 1.35f;
        painter.Fill(p => P.Arc(p, c, 38, 9, start, end), Color.White);
        var tip = P.Point(c, 38, start);
        var head = new Vector2[] { tip + new Vector2(-2, -24), tip + new Vector2(24, 6), tip + new Vector2(-16, 16) };
        painter.Fill(p => P.Polygon(p, head) - 2, Color.White);
        return new Sprite(painter.ToTexture("reset-arrow"), name: "reset-arrow");
    }

    private static Sprite CreateBulb()
    {
        var painter = new P(128, 128);
        var centre = new Vector2(64, 50);
        painter.Fill(p =>
        {
            var glass = P.Union(P.Circle(p, centre, 33), P.Polygon(p, new Vector2[] { new(44, 68), new(84, 68), new(77, 88), new(51, 88) }));
            // A glint cut out of the glass, upper left.
            var glint = P.Arc(p, centre, 21, 3.5f, MathF.PI * 1.05f, MathF.PI * 1.45f);
            var bands = P.Union(P.RoundedBox(p, new(64, 96), new(14, 4), 3), P.RoundedBox(p, new(64, 106), new(12, 3.5f), 3));
            return P.Union(P.Subtract(glass, glint), P.Union(bands, P.Circle(p, new(64, 114), 5)));
        }, Color.White);
        return new Sprite(painter.ToTexture("bulb"), name: "bulb");
    }

    private static Sprite CreateUndoArrow()
    {
        var painter = new P(128, 128);
        var centre = new Vector2(72, 66);
        painter.Fill(p =>
        {
            var bend = P.Arc(p, centre, 28, 9, -MathF.PI / 2, MathF.PI / 2);
            var top = P.Segment(p, new(72, 38), new(44, 38), 9);
            var tail = P.Segment(p, new(72, 94), new(50, 94), 9);
            var head = P.Polygon(p, new Vector2[] { new(16, 38), new(46, 14), new(46, 62) }) - 2;
            return P.Union(P.Union(bend, top), P.Union(tail, head));
        }, Color.White);
        return new Sprite(painter.ToTexture("undo-arrow"), name: "undo-arrow");
    }

    private static Sprite CreateMusic()
    {
        var painter = new P(128, 128);
        painter.Fill(p =>
        {
            var heads = P.Union(Ellipse(p, new(42, 94), new(17, 13)), Ellipse(p, new(92, 84), new(17, 13)));
            var stems = P.Union(P.Segment(p, new(56, 92), new(56, 30), 5), P.Segment(p, new(106, 82), new(106, 20), 5));
            var beam = P.Polygon(p, new Vector2[] { new(51, 24), new(111, 12), new(111, 34), new(51, 46) });
            return P.Union(P.Union(heads, stems), beam);
        }, Color.White);
        return new Sprite(painter.ToTexture("music"), name: "music");
    }

    private static Sprite CreateSpeaker()
    {
        var painter = new P(128, 128);
        var c = new Vector2(52, 64);
        painter.Fill(p =>
        {
            var box = P.RoundedBox(p, new(30, 64), new(12, 16), 3);
            var cone = P.Polygon(p, new Vector2[] { new(36, 48), new(64, 24), new(64, 104), new(36, 80) }) - 2;
            var wave1 = P.Arc(p, c, 30, 5, -0.8f, 0.8f);
            var wave2 = P.Arc(p, c, 50, 5, -0.85f, 0.85f);
            return P.Union(P.Union(box, cone), P.Union(wave1, wave2));
        }, Color.White);
        return new Sprite(painter.ToTexture("speaker"), name: "speaker");
    }

    private static Sprite CreateVibration()
    {
        var painter = new P(128, 128);
        painter.Fill(p =>
        {
            var phone = MathF.Abs(P.RoundedBox(p, new(64, 64), new(22, 38), 8)) - 5;
            var button = P.Circle(p, new(64, 92), 4);
            var left = P.Union(P.Segment(p, new(24, 44), new(24, 84), 4.5f), P.Segment(p, new(10, 52), new(10, 76), 4.5f));
            var right = P.Union(P.Segment(p, new(104, 44), new(104, 84), 4.5f), P.Segment(p, new(118, 52), new(118, 76), 4.5f));
            return P.Union(P.Union(phone, button), P.Union(left, right));
        }, Color.White);
        return new Sprite(painter.ToTexture("vibration"), name: "vibration");
    }

    private static Sprite CreateBell()
    {
        var painter = new P(128, 128);
        painter.Fill(p =>
        {
            var dome = P.Union(P.Circle(p, new(64, 52), 28), P.Polygon(p, new Vector2[] { new(36, 52), new(92, 52), new(104, 92), new(24, 92) }));
            var rim = P.RoundedBox(p, new(64, 94), new(44, 7), 6);
            var clapper = P.Circle(p, new(64, 108), 10);
            var knob = P.Circle(p, new(64, 22), 7);
            return P.Union(P.Union(dome, rim), P.Union(clapper, knob));
        }, Color.White);
        return new Sprite(painter.ToTexture("bell"), name: "bell");
    }

    private static Sprite CreateSnowflake()
    {
        var painter = new P(128, 128);
        var c = new Vector2(64);
        painter.Fill(p =>
        {
            var d = float.MaxValue;
            for (var i = 0; i < 6; i++)
            {
                var a = i * MathF.PI / 3;
                var tip = P.Point(c, 54, a);
                d = MathF.Min(d, P.Segment(p, c, tip, 5));
                var branch = P.Point(c, 34, a);
                d = MathF.Min(d, P.Segment(p, branch, branch + new Vector2(MathF.Cos(a + 0.8f), MathF.Sin(a + 0.8f)) * 16, 4));
                d = MathF.Min(d, P.Segment(p, branch, branch + new Vector2(MathF.Cos(a - 0.8f), MathF.Sin(a - 0.8f)) * 16, 4));
            }
            return d;
        }, Color.White);
        return new Sprite(painter.ToTexture("snowflake"), name: "snowflake");
    }

    private static Sprite CreateConfetti()
    {
        var painter = new P(32, 48);
        painter.Fill(p => P.RoundedBox(p, new(16, 24), new(13, 21), 4), p => Color.Lerp(Color.White, new Color(0.82f, 0.82f, 0.82f), p.Y / 48));
        return new Sprite(painter.ToTexture("confetti"), name: "confetti");
    }

    private static Sprite CreateLevelGrid()
    {
        var painter = new P(128, 128);
        painter.Fill(p =>
        {
            var d = float.MaxValue;
            for (var i = 0; i < 4; i++)
                d = MathF.Min(d, P.RoundedBox(p, new(40 + 48 * (i % 2), 40 + 48 * (i / 2)), new(20, 20), 7));
            return d;
        }, Color.White);
        return new Sprite(painter.ToTexture("level-grid"), name: "level-grid");
    }

    private static Sprite CreateBackArrow()
    {
        var painter = new P(128, 128);
        painter.Fill(p =>
        {
            var shaft = P.Segment(p, new(44, 64), new(100, 64), 10);
            var head = P.Polygon(p, new Vector2[] { new(22, 64), new(62, 26), new(62, 102) }) - 3;
            return P.Union(shaft, head);
        }, Color.White);
        return new Sprite(painter.ToTexture("back-arrow"), name: "back-arrow");
    }

    private static Sprite CreateCalendar()
    {
        var painter = new P(128, 128);
        painter.Fill(p =>
        {
            var page = MathF.Abs(P.RoundedBox(p, new(64, 70), new(44, 40), 10)) - 6;
            var band = P.RoundedBox(p, new(64, 44), new(44, 12), 6);
            var rings = P.Union(P.Segment(p, new(44, 18), new(44, 38), 6), P.Segment(p, new(84, 18), new(84, 38), 6));
            return P.Union(P.Union(page, band), rings);
        }, Color.White);
        return new Sprite(painter.ToTexture("calendar"), name: "calendar");
    }

    private static float Ellipse(Vector2 p, Vector2 centre, Vector2 radii)
    {
        var q = (p - centre) / radii;
        return (q.Length() - 1f) * MathF.Min(radii.X, radii.Y);
    }
}
