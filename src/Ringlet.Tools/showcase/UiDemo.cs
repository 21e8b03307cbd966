/*
 * Fills a world with sample UI that moves by itself and answers a few taps. Run opens a window,
 * adds the UI renderer and calls Build, which makes the given world current and lays out two
 * canvases, the second sorted above the first. The private builders place panels, icons, labels
 * and buttons through shared helpers and attach small components for movement and input. The
 * moving ones compute their state from the world's clock and keep no timers of their own. Tapping
 * Watch sets a flag on the advert component, which then draws across the window in immediate mode
 * until one of its two buttons clears the flag.
 */
using System.Numerics;
using Ringlet.Engine;
using Ringlet.Engine.Raylib;

namespace Ringlet.Tools.Showcase;

/// <summary>
/// A look at the engine's UI pieces in a window, without the game: a HUD with coins and the level, a reward
/// panel with a swinging needle, a radial countdown, buttons, the procedural icons, the tutorial hand tapping, a
/// fading toast and, after a tap on "Watch", the simulated advertisement drawn with the immediate-mode GUI.
/// <para>Run it with <see cref="Run"/>; build it into any world with <see cref="Build"/>.</para>
/// </summary>
public static class UiDemo
{
    private static readonly Color Panel = Color.FromHex("#FFFFFF");
    /// <summary>
    /// Shared by the level outline, the panel title, the needle and the countdown digit, so
    /// changing it recolours them together.
    /// </summary>
    private static readonly Color Ink = Color.FromHex("#3B2F63");

    /// <summary>Opens a window with the demo; the exit code is 0, or 3 without a display.</summary>
    public static int Run(double? quitAfterSeconds, string? screenshotPath, TextWriter output, TextWriter error,
        int width = 540, int height = 960)
    {
        // Checked before the host is opened, so a machine without a display gets a message and an
        // exit code instead of a failed window.
        if (DisplayCheck.MissingDisplayMessage() is { } message)
        {
            error.WriteLine(message);
            return DisplayCheck.ExitCode;
        }

        using var host = RaylibHost.Open(new WindowOptions { Width = width, Height = height, Title = "Ringlet UI" }, logToConsole: true);
        host.ClearColor = Color.FromHex("#8EC5FF");
        // The canvases are drawn by this overlay. No scene pass is set, as the demo has no 3D
        // part.
        host.Overlays.Add(host.Window.Track(new UiRenderer(host.Font)));
        Build(host.World);
        // The exit code past the display check is whatever the host returns.
        return host.Run(quitAfterSeconds, screenshotPath, output, error);
    }

    /// <summary>Creates the demo's objects in the world's active scene.</summary>
    public static void Build(World world)
    {
        // The calls below take no world argument, so the world has to be current before the first
        // object is made.
        world.MakeCurrent();
        var hud = UiObjects.CreateCanvas("Hud", sortingOrder: 0);
        BuildHud(hud.Transform);
        BuildRewardPanel(hud.Transform);
        BuildIcons(hud.Transform);

        // Sorting order 10 against the HUD's 0 keeps the toast and the hand above the panels.
        var overlay = UiObjects.CreateCanvas("Overlay", sortingOrder: 10);
        BuildToast(overlay.Transform);
        BuildHand(overlay.Transform);

        // Belongs to no canvas because it draws through OnGui. OpensAdvert looks it up by type and
        // expects to find it, so it must exist before Watch can be tapped.
        new GameObject("EditorAds").AddComponent<SimulatedAdvert>();
    }

    private static void BuildHud(Transform canvas)
    {
        // Anchor and pivot are both the top-left corner, so the position reads as 40 in from the
        // left edge and 60 down from the top.
        var coinPanel = Rounded("CoinPanel", canvas, new Color(0, 0, 0, 0.28f), anchor: new Vector2(0, 1), pivot: new Vector2(0, 1),
            position: new Vector2(40, -60), size: new Vector2(330, 110));
        coinPanel.GetComponent<Image>()!.PixelsPerUnitMultiplier = 0.8f;
        var coin = Icon("Coin", coinPanel.Transform, ProceduralSprites.Coin, Color.White, new Vector2(0, 0.5f), new Vector2(62, 0), 96);
        coin.RectTransform.AnchorMin = coin.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        var coins = Label("CoinText", coinPanel.Transform, "1,250", 58, Color.White, TextAnchor.MiddleLeft);
        coins.RectTransform.Stretch();
        // Insets the stretched text from the left to clear the coin: a 96-wide icon centred at 62
        // ends at 110, which leaves a gap of 12. It follows Stretch because it adjusts the
        // stretched rectangle.
        coins.RectTransform.OffsetMin = new Vector2(122, 0);
        coins.Outline = true;
        coins.OutlineColor = Color.FromHex("#2B2350");

        var level = Label("LevelText", canvas, "Level 12", 84, Color.White, TextAnchor.MiddleCenter);
        level.RectTransform.AnchorMin = level.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        level.RectTransform.AnchoredPosition = new Vector2(0, -240);
        level.RectTransform.SizeDelta = new Vector2(600, 120);
        level.Outline = true;
        level.OutlineWidth = 6;
        level.OutlineColor = Ink;
        level.Shadow = true;

        var moves = Rounded("Moves", canvas, Color.FromHex("#FF6FA0"), anchor: Vector2.One, pivot: Vector2.One,
            position: new Vector2(-40, -60), size: new Vector2(220, 110));
        var movesText = Label("MovesText", moves.Transform, "18", 64, Color.White, TextAnchor.MiddleCenter);
        movesText.RectTransform.Stretch();
        movesText.Bold = true;
    }

    private static void BuildRewardPanel(Transform canvas)
    {
        var panel = Rounded("RewardPanel", canvas, Panel, anchor: new Vector2(0.5f, 0.5f), pivot: new Vector2(0.5f, 0.5f),
            position: new Vector2(0, 60), size: new Vector2(880, 780));
        var title = Label("Title", panel.Transform, "Well done!", 88, Ink, TextAnchor.MiddleCenter);
        title.RectTransform.AnchorMin = title.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        title.RectTransform.AnchoredPosition = new Vector2(0, -100);
        title.RectTransform.SizeDelta = new Vector2(800, 120);

        // The multiplier scale and its needle.
        var scale = Rounded("Scale", panel.Transform, Color.FromHex("#F1ECFF"), anchor: new Vector2(0.5f, 1), pivot: new Vector2(0.5f, 1),
            position: new Vector2(0, -200), size: new Vector2(720, 150));
        // Labels and colours are matched by index, and the loop below runs to a fixed 5, so the
        // two arrays and that bound must change together.
        string[] labels = ["x2", "x3", "x4", "x3", "x2"];
        Color[] zone = [Color.FromHex("#7FD1FF"), Color.FromHex("#B794FF"), Color.FromHex("#FFB347"), Color.FromHex("#B794FF"), Color.FromHex("#7FD1FF")];
        for (var i = 0; i < 5; i++)
        {
            // The anchors step through 0.1, 0.3, 0.5, 0.7 and 0.9 of the scale's width. On 720
            // that is a step of 144, so cells 132 wide stand 12 apart.
            var cell = Rounded("Zone" + i, scale.Transform, zone[i], anchor: new Vector2(0.1f + 0.2f * i, 0.5f), pivot: new Vector2(0.5f, 0.5f),
                position: Vector2.Zero, size: new Vector2(132, 110));
            cell.GetComponent<Image>()!.PixelsPerUnitMultiplier = 1.6f;
            var l = Label("Label", cell.Transform, labels[i], 52, Color.White, TextAnchor.MiddleCenter);
            l.RectTransform.Stretch();
            l.Outline = true;
            l.OutlineWidth = 3;
            l.OutlineColor = new Color(0, 0, 0, 0.35f);
        }

        var needle = UiObjects.Create<Image>("Needle", scale.Transform);
        needle.RectTransform.AnchorMin = needle.RectTransform.AnchorMax = new Vector2(0.5f, 0);
        // A pivot at the bottom middle makes Swing turn the needle about its foot rather than its
        // centre.
        needle.RectTransform.Pivot = new Vector2(0.5f, 0);
        needle.RectTransform.AnchoredPosition = new Vector2(0, -40);
        needle.RectTransform.SizeDelta = new Vector2(16, 200);
        needle.Sprite = ProceduralSprites.RoundedRectangle;
        needle.Type = ImageType.Sliced;
        needle.PixelsPerUnitMultiplier = 5;
        needle.Color = Ink;
        needle.GameObject.AddComponent<Swing>();

        // Countdown ring: a dim track with a radial fill from the top.
        var track = Icon("CountdownTrack", panel.Transform, ProceduralSprites.Ring, new Color(0.23f, 0.18f, 0.39f, 0.15f),
            new Vector2(0.5f, 0.5f), new Vector2(-230, -60), 170);
        // A child of the track with the same size and centre, so the coloured arc lies exactly
        // over the dim ring.
        var fill = Icon("Countdown", track.Transform, ProceduralSprites.Ring, Color.FromHex("#FF8A3D"), new Vector2(0.5f, 0.5f), Vector2.Zero, 170);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigin.Top;
        fill.GameObject.AddComponent<Countdown>();
        // Must stay a child of the track, beside the fill: Countdown finds its text by searching
        // under its own parent.
        var count = Label("Seconds", track.Transform, "5", 72, Ink, TextAnchor.MiddleCenter);
        count.RectTransform.Stretch();

        var claimText = Label("Reward", panel.Transform, "+200", 96, Color.FromHex("#FFB000"), TextAnchor.MiddleCenter);
        claimText.RectTransform.AnchoredPosition = new Vector2(150, -60);
        claimText.RectTransform.SizeDelta = new Vector2(400, 140);
        claimText.Outline = true;
        claimText.OutlineWidth = 5;
        claimText.OutlineColor = Color.FromHex("#9A5B00");

        var watch = Button("Watch", panel.Transform, "Watch", Color.FromHex("#35C76B"), new Vector2(-190, 90), new Vector2(380, 140));
        var ad = Icon("AdIcon", watch.Transform, ProceduralSprites.PlayAdvert, Color.White, new Vector2(0, 0.5f), new Vector2(70, 4), 84);
        ad.RectTransform.AnchorMin = ad.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        // The caption is the only text under the button, so the search finds it. Moving its left
        // edge in by 100 shifts the centred word 50 to the right, making room for the icon.
        watch.GameObject.GetComponentInChildren<Text>()!.RectTransform.OffsetMin = new Vector2(100, 0);
        watch.GameObject.AddComponent<OpensAdvert>();
        Button("NoThanks", panel.Transform, "No thanks", Color.FromHex("#A08BD6"), new Vector2(190, 90), new Vector2(320, 140));
    }

    private static void BuildIcons(Transform canvas)
    {
        var bar = Rounded("IconBar", canvas, new Color(1, 1, 1, 0.85f), anchor: new Vector2(0.5f, 0), pivot: new Vector2(0.5f, 0),
            position: new Vector2(0, 90), size: new Vector2(900, 170));
        (Sprite Sprite, Color Color)[] icons =
        [
            (ProceduralSprites.Gear, Color.FromHex("#7E6BC4")), (ProceduralSprites.Star, Color.FromHex("#FFC83A")),
            (ProceduralSprites.CheckMark, Color.FromHex("#35C76B")), (ProceduralSprites.Close, Color.FromHex("#FF5A6E")),
            (ProceduralSprites.Sparkle, Color.FromHex("#FFB000")), (ProceduralSprites.Circle, Color.FromHex("#55B7FF")),
        ];
        for (var i = 0; i < icons.Length; i++)
        {
            // Six icons run from -375 to 375 in steps of 150. With a size of 110 the outer ones
            // reach 430, inside the bar's half width of 450; a seventh would land at 525, off the
            // bar.
            var icon = Icon("Icon" + i, bar.Transform, icons[i].Sprite, icons[i].Color, new Vector2(0.5f, 0.5f),
                new Vector2(-375 + i * 150, 0), 110);
            if (icons[i].Sprite == ProceduralSprites.Sparkle)
                icon.GameObject.AddComponent<Twinkle>();
        }
    }

    private static void BuildToast(Transform canvas)
    {
        // On a canvas 1920 high this spans 470 to 590 from the bottom, in the gap between the icon
        // bar, which ends at 260, and the reward panel, which starts at 630.
        var toast = Rounded("InfoText", canvas, new Color(0.1f, 0.08f, 0.2f, 0.82f), anchor: new Vector2(0.5f, 0.5f),
            pivot: new Vector2(0.5f, 0.5f), position: new Vector2(0, -430), size: new Vector2(900, 120));
        var text = Label("Message", toast.Transform, "Video can't be loaded at this time.", 48, Color.White, TextAnchor.MiddleCenter);
        text.RectTransform.Stretch();
        // Pulse reads this group from the same object and does not check for null. Fading the
        // group takes the message along with its background.
        toast.GameObject.AddComponent<CanvasGroup>();
        toast.GameObject.AddComponent<Pulse>();
    }

    private static void BuildHand(Transform canvas)
    {
        var hand = UiObjects.Create("HandPos", canvas);
        hand.AnchorMin = hand.AnchorMax = Vector2.Zero; // anchored position = screen point ÷ scale factor
        // On a canvas of 1080 by 1920 this is 190 right of the centre and 120 below it, at (730,
        // 840), which falls on the "No thanks" button.
        hand.AnchoredPosition = new Vector2(540 + 190, 960 - 120);
        hand.SizeDelta = new Vector2(220, 220);
        var ripple = UiObjects.Create<Image>("Circle", hand);
        ripple.Sprite = ProceduralSprites.Ring;
        ripple.Color = new Color(1, 1, 1, 0.7f);
        ripple.RectTransform.SizeDelta = new Vector2(90, 90);
        var image = UiObjects.Create<Image>("Hand", hand);
        image.Sprite = ProceduralSprites.HandUp;
        image.RectTransform.SizeDelta = new Vector2(220, 220);
        image.RectTransform.Pivot = ProceduralSprites.HandUp.Pivot; // the fingertip sits on the point
        // Neither the hand nor the ripple may catch the pointer, or they would block the button
        // they lie over.
        image.RaycastTarget = false;
        ripple.RaycastTarget = false;
        image.GameObject.AddComponent<TapGesture>().Ripple = ripple;
    }

    /// <summary>
    /// Both anchors get the same point, so the size delta is the real size, and the position runs
    /// from that point to the pivot. Slicing stretches the sprite's middle and leaves its rounded
    /// corners in shape at different sizes.
    /// </summary>
    private static Image Rounded(string name, Transform parent, Color color, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var image = UiObjects.Create<Image>(name, parent);
        image.Sprite = ProceduralSprites.RoundedRectangle;
        image.Type = ImageType.Sliced;
        image.Color = color;
        var rect = image.RectTransform;
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return image;
    }

    /// <summary>
    /// The pivot is left as created. The sprite keeps its proportions inside a square of the given
    /// size, so one that isn't square fills only part of it.
    /// </summary>
    private static Image Icon(string name, Transform parent, Sprite sprite, Color color, Vector2 anchor, Vector2 position, float size)
    {
        var image = UiObjects.Create<Image>(name, parent);
        image.Sprite = sprite;
        image.Color = color;
        image.PreserveAspect = true;
        var rect = image.RectTransform;
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = new Vector2(size, size);
        return image;
    }

    /// <summary>
    /// Sets no position or size: callers either stretch the label over its parent or set the
    /// rectangle themselves. Labels ignore the pointer, so a caption doesn't take the tap meant for
    /// its button.
    /// </summary>
    private static Text Label(string name, Transform parent, string content, float size, Color color, TextAnchor alignment)
    {
        var text = UiObjects.Create<Text>(name, parent);
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// Builds two siblings, a darker lip 8 units lower and then the face that covers most of it.
    /// The returned image is the face, which is where callers add click handlers and children.
    /// </summary>
    private static Image Button(string name, Transform parent, string caption, Color color, Vector2 position, Vector2 size)
    {
        var lip = Rounded(name + "Lip", parent, Color.Lerp(color, Color.Black, 0.25f), new Vector2(0.5f, 0), new Vector2(0.5f, 0),
            position - new Vector2(0, 8), size);
        lip.RaycastTarget = false;
        var button = Rounded(name, parent, color, new Vector2(0.5f, 0), new Vector2(0.5f, 0), position, size);
        var text = Label("Caption", button.Transform, caption, 56, Color.White, TextAnchor.MiddleCenter);
        text.RectTransform.Stretch();
        text.Shadow = true;
        text.ShadowOffset = new Vector2(0, -4);
        // Sits on the face alone, so a press shrinks the face and its caption while the lip keeps
        // its size. The bottom pivot makes it shrink towards its lower edge: 380 by 140 becomes
        // about 350 by 129.
        button.GameObject.AddComponent<Squish>();
        return button;
    }

    // Demo behaviours, written the way game components use the engine.

    /// <summary>Shrinks while pressed, like the game's buttons.</summary>
    private sealed class Squish : Component, IPointerDownHandler, IPointerUpHandler
    {
        public void OnPointerDown(PointerEventData eventData) => Transform.LocalScale = new Vector3(0.92f, 0.92f, 1);
        public void OnPointerUp(PointerEventData eventData) => Transform.LocalScale = Vector3.One;
    }

    private sealed class OpensAdvert : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData)
        {
            // The advert selects its own object while it shows, so this ignores taps on the button
            // behind it. Any other selected object has the same effect.
            if (World.Ui.EventSystem.CurrentSelected is not null)
                return;
            World.FindObjectOfType<SimulatedAdvert>()!.Showing = true;
        }
    }

    private sealed class Swing : Component
    {
        protected override void Update()
        {
            // One full swing takes two seconds: upright at 0, 29.312 degrees at 0.5, upright again
            // at 1 and -29.312 at 1.5.
            var angle = 29.312f * MathF.Sin(World.Time.Time * MathF.PI);
            Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        }
    }

    private sealed class Countdown : Component
    {
        private Text? _seconds;

        /// <summary>
        /// Looked up here because BuildRewardPanel creates the label only after adding this
        /// component. Without a parent or a text the field stays null and just the ring animates.
        /// </summary>
        protected override void Start() => _seconds = Transform.Parent?.GameObject.GetComponentInChildren<Text>();

        protected override void Update()
        {
            // Runs from 5 down to -1 over six seconds, so the empty ring and the "0" hold for the
            // last second before the cycle restarts.
            var left = 5f - World.Time.Time % 6f;
            // The clamp keeps the fill at zero during that last second. At 2.5 seconds into the
            // cycle, 2.5 is left and the ring is half full.
            GetComponent<Image>()!.FillAmount = Math.Max(0, left) / 5f;
            // Rounds up to whole seconds, so 2.5 left shows "3" and "0" appears only once nothing
            // is left. The fixed strings avoid building a new one each frame.
            if (_seconds is not null)
                _seconds.Content = left > 4 ? "5" : left > 3 ? "4" : left > 2 ? "3" : left > 1 ? "2" : left > 0 ? "1" : "0";
        }
    }

    private sealed class Twinkle : Component
    {
        protected override void Update()
        {
            // Swings between 0.55 and 1.05 of full size, about once every 1.26 seconds.
            var s = 0.8f + 0.25f * MathF.Sin(World.Time.Time * 5f);
            Transform.LocalScale = new Vector3(s, s, 1);
        }
    }

    private sealed class Pulse : Component
    {
        protected override void Update() =>
            GetComponent<CanvasGroup>()!.Alpha = 0.55f + 0.45f * MathF.Cos(World.Time.Time * 1.3f);
    }

    private sealed class TapGesture : Component
    {
        /// <summary>
        /// Assigned by BuildHand right after the component is added; when null, only the hand
        /// animates.
        /// </summary>
        public Image? Ripple;

        protected override void Update()
        {
            // Reads unscaled time, unlike the other animated pieces here, so the gesture doesn't
            // depend on the world's time scale.
            var phase = World.Time.UnscaledTime % 1.2f;
            // In each 1.2-second cycle the finger is down from 0.3 up to, but not including, 0.7.
            var down = phase is >= 0.3f and < 0.7f;
            GetComponent<Image>()!.Sprite = down ? ProceduralSprites.HandDown : ProceduralSprites.HandUp;
            if (Ripple is not null)
            {
                // Progress through the press, from 0 to 1. At phase 0.5 it is 0.5, giving a ripple
                // scale of 1.1 and an alpha of 0.4. While the finger is up the alpha is 0, which
                // hides the ripple whatever its scale.
                var t = down ? (phase - 0.3f) / 0.4f : 1f;
                Ripple.Transform.LocalScale = new Vector3(0.6f + t, 0.6f + t, 1);
                Ripple.Color = new Color(1, 1, 1, down ? 0.8f * (1 - t) : 0f);
            }
        }
    }

    /// <summary>The desktop advert stand-in: selects itself while shown and draws with the immediate-mode GUI.</summary>
    private sealed class SimulatedAdvert : Component, IImmediateGui
    {
        /// <summary>
        /// Set by OpensAdvert and cleared by either button in OnGui; Update and OnGui both read it.
        /// </summary>
        public bool Showing;

        protected override void Update()
        {
            // Repeated at every update while showing, so the selection returns here if something
            // else takes it. OpensAdvert relies on this to ignore taps.
            if (Showing)
                World.Ui.EventSystem.SetSelectedGameObject(GameObject);
        }

        public void OnGui(ImmediateGui gui)
        {
            float w = gui.ScreenWidth, h = gui.ScreenHeight;
            // Equals 1 at a height of 1920. In a 960-high window it is 0.5, so the banner is 30
            // high and the title's font size is 41. The button rectangles do not use it and stay
            // 100 high.
            var scale = h / 1920f;
            gui.Box(new Rect(0, h - 60 * scale, w, 60 * scale)); // the banner's place
            if (!Showing)
                return;
            // Drawn before the title and buttons, because immediate-mode calls paint in order and
            // a later box would cover them.
            gui.Box(new Rect(0, 0, w, h));
            gui.Label(new Rect(0, 0.25f * h, w, 100), "Rewarded", (int)(82 * scale), Color.White, TextAnchor.MiddleCenter);
            // The call both draws the button and reports its click. Either button just hides the
            // advert; no reward is recorded.
            if (gui.Button(new Rect(0.25f * w, h - 200, 0.5f * w, 100), "Complete", (int)(64 * scale)))
                Showing = false;
            else if (gui.Button(new Rect(0.25f * w, h - 350, 0.5f * w, 100), "Skip", (int)(64 * scale)))
                Showing = false;
        }
    }
}
