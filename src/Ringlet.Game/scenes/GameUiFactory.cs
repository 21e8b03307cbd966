/*
 * Builds the canvases of the game scene in code and wires their components together. Build makes
 * every part and returns the pieces in one record, while three smaller entry points make the
 * buy-moves panel, the popups or the tutorial alone. Each Make method follows the same path:
 * create a canvas or frame, lay out its children, then assign them to the fields of the view
 * component. Activation is left to the public methods, so that it follows the wiring. Children are
 * created from back to front, which makes the order of the calls part of the layout.
 */
using System.Numerics;
using Game.PopupSystem;
using Game.Tutorial;
using Game.UI;
using Game.Views;
using Helpers.Game;
using Helpers.UI;
using Ringlet.Engine;
using B = Game.UI.UiBuilder;

namespace Game.Scenes;

/// <summary>
/// Builds the game scene's UI as a designer would lay it out on the 1080 × 1920 reference canvas: the level,
/// success, fail and tap-to-start views, the buy-moves panel, the popups, the tutorial hand and the desktop
/// controls, with every field their components expect from the scene. Objects go into the scene being built
/// (or the active scene). The installer binds what it needs from the returned record.
/// <para>
/// What the made components ask of the scene's containers (the scene does not start without it): every view needs
/// the game state manager, the advertisement manager and the configuration manager; the level view also the ring
/// manager, level manager, gameplay manager and player data store; the success view the level manager and player
/// data store; the fail view the ring manager and level manager; the tap-to-start view the level manager; the
/// buy-moves panel the gameplay manager (and the level manager when there is one); the coin displays the player
/// data store; the settings popup the settings and configuration managers; the hint control the ring manager,
/// gameplay manager, level manager, player data store, advertisement manager, tutorial manager, configuration
/// manager, state manager and information text; the undo control the ring manager, level manager, player data store,
/// advertisement manager and configuration manager; the desktop controls the ring manager and the popup controller. Bind the level view, the tutorial manager and the popup controller from the scene. The
/// stored "show ring numbers" choice reaches the rings when the popups start.
/// </para>
/// </summary>
public static class GameUiFactory
{
    /// <summary>
    /// Canvas orders, where a higher number lies in front: 10 for the game and level views, 20 for
    /// buying moves, 30 for the success and fail views, 40 for the tutorial and 50 for the popups.
    /// Views that share a number are not ordered against each other here.
    /// </summary>
    public const int GameViewOrder = 10;
    public const int LevelViewOrder = 10;
    public const int BuyMovesOrder = 20;
    public const int ResultViewOrder = 30;
    public const int PopupOrder = 50;
    // The hand points into the game, above its views but under the popups: a popup opened mid-tutorial covers it.
    public const int TutorialOrder = 40;

    /// <summary>What the factory made.</summary>
    public sealed record GameUi(
        LevelView LevelView,
        SuccessView SuccessView,
        FailView FailView,
        GameView GameView,
        BuyMovesPanel BuyMovesPanel,
        PopupController PopupController,
        SettingsPopup SettingsPopup,
        RateUsPopup RateUsPopup,
        TutorialManager TutorialManager,
        DesktopControls DesktopControls,
        CoinDisplay LevelCoinDisplay,
        CoinDisplay SuccessCoinDisplay,
        ClaimAnimation ClaimAnimation,
        ButtonBase ResetButton,
        ButtonBase SettingsButton,
        HintControl Hint,
        UndoControl Undo,
        LevelMapPopup LevelMap);

    /// <summary>
    /// The whole UI of the game scene. <paramref name="camera"/> is the camera the tutorial hand projects scene
    /// objects with (the main camera when none).
    /// </summary>
    public static GameUi Build(Scene scene, Camera? camera = null)
    {
        // The scene serves only to reach its world; the Make methods below do not receive it.
        ArgumentNullException.ThrowIfNull(scene);
        // The helpers create objects without being told a world, so the right one has to be
        // current before the first object is made.
        scene.World.MakeCurrent();
        // Made before the level view, which stores a reference to it.
        var panel = MakeBuyMovesPanel();
        var level = MakeLevelView(panel);
        var success = MakeSuccessView();
        var fail = MakeFailView();
        var game = MakeGameView();
        var popups = MakePopups(forGame: true);
        var tutorial = MakeTutorial(camera);
        // The desktop controls own no buttons: they borrow those of the level view, so a key and a
        // tap can act through the same button. Their object has no canvas and is therefore not in
        // the Activate call.
        var controls = new GameObject("DesktopControls").AddComponent<DesktopControls>();
        controls._resetButton = level.Reset;
        controls._settingsButton = level.Settings;
        controls._hintButton = level.Hint.Button;
        controls._undoButton = level.Undo.Button;
        controls._mapButton = level.View._mapButton;
        // Activation waits until the fields above are assigned, including those that reach from
        // one canvas to another, such as the level view's buy-moves panel. A new canvas has to be
        // added to this list too.
        B.Activate(game, level.View, panel, success.View, fail, popups.Controller, tutorial);
        // The level map may be null in the tuple, but MakePopups was called with forGame true,
        // which always creates it; hence the null-forgiving mark.
        return new GameUi(level.View, success.View, fail, game, panel, popups.Controller, popups.Settings, popups.RateUs,
            tutorial, controls, level.Coins, success.Coins, success.Claim, level.Reset, level.Settings, level.Hint, level.Undo,
            popups.LevelMap!);
    }

    /// <summary>The buy-moves panel alone (the level editor uses it).</summary>
    public static BuyMovesPanel BuildBuyMovesPanel()
    {
        // No scene is passed in and no world is made current here, so the panel relies on the
        // world that is current at the call.
        var panel = MakeBuyMovesPanel();
        B.Activate(panel);
        return panel;
    }

    /// <summary>The popup controller with the settings and rate-us popups, alone (without the game's map and statistics).</summary>
    public static PopupController BuildPopups()
    {
        // Just the controller is returned; the two popups live under its root, and their
        // references in the tuple are dropped.
        var popups = MakePopups(forGame: false);
        B.Activate(popups.Controller);
        return popups.Controller;
    }

    /// <summary>The tutorial hand's canvas alone.</summary>
    public static TutorialManager BuildTutorial(Camera? camera = null)
    {
        // The canvas group starts at alpha 0, so activating the canvas does not yet show a hand.
        var tutorial = MakeTutorial(camera);
        B.Activate(tutorial);
        return tutorial;
    }

    // ---- level view ----

    private static (LevelView View, CoinDisplay Coins, ButtonBase Reset, ButtonBase Settings, HintControl Hint, UndoControl Undo)
        MakeLevelView(BuyMovesPanel panel)
    {
        // Lays out the level view and returns, besides the view, the parts that other code needs:
        // Build gives the buttons to the desktop controls and puts the coins, the hint and the
        // undo in its record. The buy-moves panel must exist already, as it is stored in the view.
        var (canvas, content) = B.Canvas("LevelView", LevelViewOrder);
        var view = canvas.GameObject.AddComponent<LevelView>();
        // The coin icon is dropped here; the success view is the one that needs it, as the target
        // of its flying coins.
        var (coins, _) = MakeCoinPanel(content);

        // The corner serves as both anchor and pivot, so offsets run from the screen's corner to
        // the button's. This button takes 40 to 156 units below the top, and the reset button
        // starts at 200.
        var settings = B.IconButton("SettingsButton", content, ProceduralSprites.Gear, UiPalette.Purple, B.TopRight,
            new Vector2(-36, -40), 116, B.TopRight);
        var levelText = B.Title("LevelText", content, "Level 1", 76, B.Top, new Vector2(0, -96), new Vector2(420, 104));

        // The pill stacks its caption over the number: in a height of 128, the caption is centred
        // 38 above the middle and the number 16 below it.
        var moves = B.Panel("Moves", content, UiPalette.Pink, B.Top, new Vector2(0, -250), new Vector2(236, 128), radius: 40);
        var movesCaption = B.Label("Caption", moves.Transform, "MOVES", 34, new Color(1, 1, 1, 0.92f), B.Centre, new Vector2(0, 38),
            new Vector2(220, 36));
        movesCaption.Bold = true;
        var movesText = B.Title("MovesText", moves.Transform, "0", 66, B.Centre, new Vector2(0, -16), new Vector2(220, 84),
            B.Darken(UiPalette.Pink, 0.45f));
        // The pill component and the level view hold the same number text, so a change made
        // through one is seen by the other.
        var movesPill = moves.GameObject.AddComponent<MovesPill>();
        movesPill._pill = moves;
        movesPill._number = movesText;

        var reset = B.IconButton("ResetButton", content, UiSprites.ResetArrow, UiPalette.Blue, B.TopRight, new Vector2(-36, -200), 116,
            B.TopRight);
        // This tag has no PriceTag component, unlike those of the hint and the undo: its icon,
        // price and advert picture go straight into fields of the level view. The advert picture
        // is centred over the coin and price, so the two are meant as alternatives.
        var tag = B.Panel("PriceTag", reset.Transform, new Color(0.16f, 0.11f, 0.33f, 0.78f), B.Bottom, new Vector2(0, -26),
            new Vector2(140, 58), radius: 29);
        var coinIcon = B.Icon("CoinIcon", tag.Transform, ProceduralSprites.Coin, Color.White, B.Centre, new Vector2(-40, 0), 46);
        var price = B.Label("PriceText", tag.Transform, "100", 36, Color.White, B.Centre, new Vector2(18, 1), new Vector2(84, 50));
        price.Bold = true;
        var adIcon = B.Icon("AdIcon", tag.Transform, ProceduralSprites.PlayAdvert, Color.White, B.Centre, Vector2.Zero, 50);

        // Beside the undo under the coins: the level map; on a replay or the daily puzzle, the way back beneath it.
        var map = B.IconButton("MapButton", content, UiSprites.LevelGrid, UiPalette.Blue, B.TopLeft, new Vector2(182, -200), 116, B.TopLeft);
        // The left-hand buttons keep gaps of 30 units: the undo starts at 36 and is 116 wide, so
        // the next column begins at 182; the map starts at 200 and is 116 high, so this row begins
        // at 346.
        var back = B.IconButton("BackButton", content, UiSprites.BackArrow, UiPalette.Pink, B.TopLeft, new Vector2(182, -346), 116, B.TopLeft);
        // Starts hidden, as does the mode tag below, so an ordinary level shows neither. The view
        // holds both and can switch them on.
        back.GameObject.SetActive(false);
        // Fits between the level title, placed at -96, and the moves pill at -250; moving either
        // one means checking this height again.
        var modeTag = B.Panel("ModeTag", content, UiPalette.Gold, B.Top, new Vector2(0, -157), new Vector2(250, 46), radius: 23);
        var modeText = B.Label("ModeText", modeTag.Transform, LevelView.ReplayText, 30, UiPalette.GoldDark, B.Centre, new Vector2(0, 1),
            new Vector2(240, 42));
        modeText.Bold = true;
        modeTag.GameObject.SetActive(false);

        var merge = B.Title("MergeText", content, string.Empty, 124, B.Centre, new Vector2(0, 330), new Vector2(900, 180));
        merge.OutlineWidth = 8;
        // At scale zero the text is active but invisible. The view receives the transform as well
        // as the text, so it can scale the words up and set them separately.
        merge.Transform.LocalScale = Vector3.Zero;

        view._coinDisplay = coins;
        view._buyMovesPanel = panel;
        view._mergeTextTransform = merge.Transform;
        view._mergeText = merge;
        view._levelText = levelText;
        view._numberOfMovesText = movesText;
        view._movesPill = movesPill;
        view._resetPriceText = price;
        view._resetButton = reset;
        view._coinIcon = coinIcon;
        view._adIcon = adIcon;

        // The hint beside reset; the undo under the coins, across from it.
        var (hintButton, hintTag, hintGroup) = PricedButton("HintButton", content, UiSprites.Bulb, UiPalette.Gold, B.TopRight,
            new Vector2(-182, -200));
        // The control sits on the button's own object and takes the button, tag and group from
        // PricedButton, so it can be reached from the button and is hidden with it.
        var hint = hintButton.GameObject.AddComponent<HintControl>();
        hint._button = hintButton;
        hint._priceTag = hintTag;
        hint._group = hintGroup;
        // One coin counter serves the level view, the hint and the undo, so all three refer to the
        // same number on screen.
        hint._coinDisplay = coins;
        var (undoButton, undoTag, undoGroup) = PricedButton("UndoButton", content, UiSprites.UndoArrow, UiPalette.Green, B.TopLeft,
            new Vector2(36, -200));
        var undo = undoButton.GameObject.AddComponent<UndoControl>();
        undo._button = undoButton;
        undo._priceTag = undoTag;
        undo._group = undoGroup;
        undo._coinDisplay = coins;
        view._mapButton = map;
        view._backButton = back;
        view._modeTag = modeTag.GameObject;
        view._modeText = modeText;
        return (view, coins, reset, settings, hint, undo);
    }

    /// <summary>A round icon button of the level view with a price tag under it, dimmed through its group.</summary>
    private static (ButtonBase Button, PriceTag Tag, CanvasGroup Group) PricedButton(string name, Transform content, Sprite icon,
        Color color, Vector2 anchor, Vector2 position)
    {
        // The anchor is passed twice, the second time as the pivot, so the position is measured
        // from the same corner of the button: -182 from the right for the hint, 36 from the left
        // for the undo.
        var button = B.IconButton(name, content, icon, color, anchor, position, 116, anchor);
        // The group is on the button's object, so its alpha covers the icon and the price tag
        // together without touching their own colours.
        var group = button.GameObject.AddComponent<CanvasGroup>();
        var back = B.Panel("PriceTag", button.Transform, new Color(0.16f, 0.11f, 0.33f, 0.78f), B.Bottom, new Vector2(0, -26),
            new Vector2(140, 58), radius: 29);
        var coin = B.Icon("CoinIcon", back.Transform, ProceduralSprites.Coin, Color.White, B.Centre, new Vector2(-40, 0), 46);
        var text = B.Label("PriceText", back.Transform, string.Empty, 36, Color.White, B.Centre, new Vector2(18, 1), new Vector2(100, 50));
        text.Bold = true;
        // Lies centred over the coin and the price, which sit left and right of the middle. The
        // PriceTag gets all three, so it can show either the price or the advert picture.
        var advert = B.Icon("AdIcon", back.Transform, ProceduralSprites.PlayAdvert, Color.White, B.Centre, Vector2.Zero, 50);
        var tag = back.GameObject.AddComponent<PriceTag>();
        tag._coinIcon = coin;
        tag._adIcon = advert;
        tag._text = text;
        return (button, tag, group);
    }

    /// <summary>The coin counter at the top left: a dark pill, the coin and the number.</summary>
    private static (CoinDisplay Display, Image Icon) MakeCoinPanel(Transform content)
    {
        // Both the level view and the success view build their counter here, at the same place and
        // size, so a change shows in both.
        var back = B.Panel("Coins", content, UiPalette.HudBack, B.TopLeft, new Vector2(36, -46), new Vector2(290, 104), radius: 52,
            pivot: B.TopLeft);
        // Measured from the left edge of a pill 290 wide: the 90-wide icon covers 9 to 99 and the
        // text box covers 104 to 284.
        var icon = B.Icon("CoinIcon", back.Transform, ProceduralSprites.Coin, Color.White, new Vector2(0, 0.5f), new Vector2(54, 0), 90);
        var text = B.Title("CoinText", back.Transform, "0", 50, new Vector2(0, 0.5f), new Vector2(194, 2), new Vector2(180, 80));
        // Left-aligned, so the number starts beside the coin and grows to the right as it gains
        // digits.
        text.Alignment = TextAnchor.MiddleLeft;
        var display = back.GameObject.AddComponent<CoinDisplay>();
        display._coinText = text;
        // Set for both counters at once; changing it here alters the level view and the success
        // view alike.
        display._observeChanges = false;
        return (display, icon);
    }

    // ---- buy-moves panel ----

    private static BuyMovesPanel MakeBuyMovesPanel()
    {
        var (canvas, content) = B.Canvas("BuyMovesPanel", BuyMovesOrder);
        // The dim hangs from the canvas and not from the content, so it is not held to the safe
        // area and can cover the screen to its edges.
        B.Backdrop("Dim", canvas.Transform, UiPalette.Dim);
        var panel = canvas.GameObject.AddComponent<BuyMovesPanel>();

        // The card runs from 550 down to -510 (1060 high, centred at 20). The try-again button
        // reaches -468, which leaves 42 units under it.
        B.Card("Card", content, B.Centre, new Vector2(0, 20), new Vector2(900, 1060));
        B.Label("Title", content, "Out of moves!", 84, UiPalette.Ink, B.Centre, new Vector2(0, 440), new Vector2(840, 110)).Bold = true;
        B.Label("Subtitle", content, "Watch a video to keep playing", 40, UiPalette.InkSoft, B.Centre, new Vector2(0, 360),
            new Vector2(840, 60));

        B.Icon("CountdownTrack", content, ProceduralSprites.Ring, UiPalette.Ink with { A = 0.12f }, B.Centre, new Vector2(0, 110), 400);
        // Has the same place and size as the faint track before it, so the gold covers the track
        // where it is filled and the track shows through where it is not.
        var fill = B.Icon("Countdown", content, ProceduralSprites.Ring, UiPalette.Gold, B.Centre, new Vector2(0, 110), 400);
        // The fill settings below count only for a filled image. With the top as origin and
        // clockwise filling, an amount of 0.25 shows the quarter from twelve to three o'clock.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigin.Top;
        fill.FillClockwise = true;
        var moveCount = B.Label("MoveCount", content, "+5 moves", 64, UiPalette.Ink, B.Centre, new Vector2(0, 110), new Vector2(330, 100));
        moveCount.Bold = true;

        // White leaves the button picture in its own colours. A coloured tint would also stain the
        // grey picture when the panel swaps it in.
        var ad = B.Button<ButtonBase>("GetMovesButton", content, Color.White, B.Centre, new Vector2(0, -210), new Vector2(660, 176),
            UiSprites.GreenButton);
        B.Icon("AdIcon", ad.Transform, ProceduralSprites.PlayAdvert, Color.White, B.Centre, new Vector2(-228, 6), 100);
        var caption = B.Label("Caption", ad.Transform, "Get moves", 62, Color.White, B.Centre, new Vector2(50, 10), new Vector2(420, 100));
        caption.Bold = true;
        // Readable on the open (green) and the closed (grey) picture alike.
        B.Outlined(caption, UiPalette.Outline with { A = 0.55f }, 4);

        var tryAgain = B.CaptionButton<ButtonBase>("TryAgainButton", content, "Try again", UiPalette.Purple, B.Centre,
            new Vector2(0, -400), new Vector2(470, 136), 54);

        panel._adBuyMovesButton = ad;
        panel._tryAgainButton = tryAgain;
        panel._moveCountText = moveCount;
        panel._fillImage = fill;
        // The open and the closed picture are both handed over, so the panel can change the look
        // of one button instead of keeping two.
        panel._adButtonImage = UiSprites.GreenButton;
        panel._closedAdButtonImage = UiSprites.ClosedButton;
        return panel;
    }

    // ---- success view ----

    private static (SuccessView View, CoinDisplay Coins, ClaimAnimation Claim) MakeSuccessView()
    {
        // Builds two alternative bodies, the reward group and the result group, between shared
        // stars and ribbon. The reward group starts active and the result group hidden; the view
        // gets both objects and chooses between them.
        var (canvas, content) = B.Canvas("SuccessView", ResultViewOrder);
        B.Backdrop("Dim", canvas.Transform, new Color(0.08f, 0.04f, 0.2f, 0.72f));
        var view = canvas.GameObject.AddComponent<SuccessView>();

        // Created first in the content, so the turning rays stay behind the stars, texts and cards
        // that follow. They are centred at 600, close to the star row at 588.
        var rays = B.Icon("Rays", content, UiSprites.Rays, UiPalette.Gold with { A = 0.5f }, B.Centre, new Vector2(0, 600), 1300);
        rays.GameObject.AddComponent<AutoRotate>()._speed = 16f;

        // The icon is kept because the claimed coins fly to it.
        var (coins, coinIcon) = MakeCoinPanel(content);
        var levelText = B.Title("LevelText", content, "Level 1", 108, B.Centre, new Vector2(0, 734), new Vector2(900, 140));
        var stars = MakeStarRow(content, new Vector2(0, 588));
        var ribbon = B.Panel("Ribbon", content, UiPalette.Gold, B.Centre, new Vector2(0, 478), new Vector2(600, 104), radius: 52);
        var ribbonText = B.Title("Completed", ribbon.Transform, SuccessView.CompletedText, 58, B.Centre, new Vector2(0, 4),
            new Vector2(580, 92), UiPalette.GoldDark);

        // The coin claim of the player's own level; a replay and the daily puzzle show their result instead.
        var reward = B.Stretched("RewardGroup", content);
        // Takes over the ribbon's place among its siblings, so the group is drawn before the
        // ribbon. With the ribbon at index 4, the group gets 4 and the ribbon moves to 5. The
        // card's top edge is at 470 and the ribbon reaches down to 426, so without this step the
        // card would cover part of the ribbon.
        reward.SetSiblingIndex(ribbon.Transform.GetSiblingIndex());
        B.Card("RewardCard", reward, B.Centre, new Vector2(0, 80), new Vector2(960, 780));
        // The common centre of the dial: the arc, the needle, the zone labels and the badge are
        // all placed from this point, so the dial can be moved by changing it alone.
        var hub = new Vector2(0, -215);
        // The rectangle takes the sprite's own pivot, so placing it at the hub puts the pivot of
        // the picture there. The size of one by one is a start value that SetNativeSize replaces.
        var arc = B.Rect("Scale", reward, B.Centre, Vector2.Zero, Vector2.One, UiSprites.MultiplierArc.Pivot).GameObject.AddComponent<Image>();
        arc.Sprite = UiSprites.MultiplierArc;
        arc.SetNativeSize();
        arc.RaycastTarget = false;
        arc.RectTransform.AnchoredPosition = hub;

        // Uses the sprite's pivot like the arc, so turning the needle's transform swings it about
        // the hub and not about the middle of its picture.
        var needle = B.Rect("Needle", reward, B.Centre, Vector2.Zero, Vector2.One, UiSprites.Needle.Pivot).GameObject.AddComponent<Image>();
        needle.Sprite = UiSprites.Needle;
        needle.SetNativeSize();
        needle.RaycastTarget = false;
        needle.RectTransform.AnchoredPosition = hub;

        // The labels go over the needle so its tip never hides them.
        var labels = new Text[5];
        // Halfway between the arc's inner and outer edge, which centres each label in the coloured
        // band.
        var midRadius = (UiSprites.ArcInnerRadius + UiSprites.ArcOuterRadius) / 2f;
        for (var i = 0; i < labels.Length; i++)
        {
            // The angles come from the same helper and swing that belong to the arc's picture, so
            // the labels follow its zones without positions of their own.
            var degrees = UiSprites.ZoneCentreAngle(i, UiSprites.DefaultSwing);
            var radians = degrees * MathF.PI / 180f;
            // Angles count clockwise from straight up, so x uses the sine and y the cosine. At 30
            // degrees the offset is (0.5, 0.87) times the radius, up and to the right; at 0 it is
            // straight above the hub.
            var at = hub + new Vector2(MathF.Sin(radians), MathF.Cos(radians)) * midRadius;
            var label = B.Title("Zone" + i, reward, "x2", 64, B.Centre, at, new Vector2(170, 90));
            // A positive turn about Z runs counter-clockwise while the angle counts clockwise,
            // hence the minus sign: it makes the label lean along with its zone.
            label.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -radians);
            labels[i] = label;
        }

        // The rim and badge come after the needle and hide its base. With diameters of 184 and
        // 166, a ring of 9 units shows around the badge.
        B.Icon("BadgeRim", reward, ProceduralSprites.Circle, UiPalette.Outline, B.Centre, hub, 184);
        B.Icon("Badge", reward, ProceduralSprites.Circle, UiPalette.Gold, B.Centre, hub, 166);
        var getX = B.Title("Multiplier", reward, "x4", 70, B.Centre, hub + new Vector2(0, 4), new Vector2(160, 100), UiPalette.GoldDark);

        var claim = B.Button<AnimatedButtonBase>("ClaimButton", reward, UiPalette.Green, B.Centre, new Vector2(0, -485),
            new Vector2(680, 180));
        B.Icon("AdIcon", claim.Transform, ProceduralSprites.PlayAdvert, Color.White, B.Centre, new Vector2(-240, 6), 104);
        B.Title("Amount", claim.Transform, "200", 80, B.Centre, new Vector2(20, 10), new Vector2(300, 110),
            B.Darken(UiPalette.Green, 0.45f));
        B.Icon("Coin", claim.Transform, ProceduralSprites.Coin, Color.White, B.Centre, new Vector2(210, 6), 92);
        var shine = B.Icon("Shine", claim.Transform, UiSprites.Shine, new Color(1, 1, 1, 0f), B.Centre, Vector2.Zero, 150);
        // The icon is made square; without this, the picture would keep its proportions inside the
        // 120 × 150 box set on the next line and not fill it. Its colour starts at alpha 0, so
        // nothing shows until it is animated.
        shine.PreserveAspect = false;
        shine.RectTransform.SizeDelta = new Vector2(120, 150);
        shine.GameObject.AddComponent<ShineClip>();
        claim._shineObject = shine.Transform;
        // The claim button does not pulse by itself; the tap-to-start button uses the same class
        // with this switched on.
        claim._autoScale = false;

        var noThanks = B.Button<ButtonBase>("NoThanksButton", reward, new Color(0.1f, 0.06f, 0.25f, 0.5f), B.Centre,
            new Vector2(0, -660), new Vector2(540, 108), ProceduralSprites.RoundedRectangle);
        // Right-aligned in a box from 57 to 187, so the number ends just before the coin, which
        // begins at 192, however many digits it has.
        var baseAmount = B.Label("Amount", noThanks.Transform, "50", 50, Color.White, B.Centre, new Vector2(122, 2), new Vector2(130, 80),
            TextAnchor.MiddleRight);
        baseAmount.Bold = true;
        B.Icon("Coin", noThanks.Transform, ProceduralSprites.Coin, Color.White, B.Centre, new Vector2(222, 0), 60);
        B.Label("Caption", noThanks.Transform, "No thanks", 46, new Color(1, 1, 1, 0.9f), B.Centre, new Vector2(-80, 2), new Vector2(300, 80));

        // Placed at the centre of the claim button, so the coins start out from there. It belongs
        // to the reward group and is therefore hidden whenever that group is.
        var claimAnimation = B.Rect("ClaimAnimation", reward, B.Centre, new Vector2(0, -485), new Vector2(10, 10)).GameObject
            .AddComponent<ClaimAnimation>();
        // All 14 coins are created once and stacked at the same point. The animation receives
        // their rectangles and needs to create none while it plays.
        for (var i = 0; i < 14; i++)
        {
            claimAnimation._coins.Add(B.Icon("Coin" + i, claimAnimation.Transform, ProceduralSprites.Coin, Color.White, B.Centre, Vector2.Zero, 96)
                .RectTransform);
        }
        // The target is in the counter, outside the reward group, so the coins have to cross from
        // one parent's coordinates to another's.
        claimAnimation._target = coinIcon.RectTransform;
        // Inactive until a claim, otherwise the stacked coins would lie on the button.
        claimAnimation.GameObject.SetActive(false);

        var result = B.Stretched("ResultGroup", content);
        // Again takes the ribbon's current place, so the order becomes reward, result, ribbon, and
        // the ribbon stays in front of both bodies.
        result.SetSiblingIndex(ribbon.Transform.GetSiblingIndex());
        B.Card("ResultCard", result, B.Centre, new Vector2(0, 160), new Vector2(960, 520));
        var resultTitle = B.Label("ResultTitle", result, "Replay complete!", 70, UiPalette.Ink, B.Centre, new Vector2(0, 330),
            new Vector2(900, 100));
        resultTitle.Bold = true;
        var resultDetail = B.Label("ResultDetail", result, string.Empty, 46, UiPalette.InkSoft, B.Centre, new Vector2(0, 150),
            new Vector2(900, 200));
        var continueButton = B.CaptionButton<ButtonBase>("ContinueButton", result, "Continue", UiPalette.Green, B.Centre,
            new Vector2(0, -250), new Vector2(620, 160), 64);
        // Hidden at the start, since the reward group is the default body and both occupy the same
        // area.
        result.GameObject.SetActive(false);

        // Hangs from the canvas after the content, so the pieces fall in front of everything in
        // the view and are not held to the safe area.
        var confetti = B.Stretched("Confetti", canvas.Transform);
        var rain = confetti.GameObject.AddComponent<ConfettiRain>();
        // The fixed seed gives the same piece sizes each time the view is built, so the picture
        // can be repeated.
        var random = new RandomSource(7);
        for (var i = 0; i < 48; i++)
        {
            // The colours are dealt out in turn and start again at the end of the palette, which
            // must therefore hold at least one colour.
            var piece = B.Icon("Piece" + i, confetti, UiSprites.Confetti, UiPalette.Confetti[i % UiPalette.Confetti.Length], B.Centre,
                Vector2.Zero, 40);
            piece.PreserveAspect = false;
            // Widths of 20 to 30 and heights of 34 to 46 replace the square of 40. Aspect keeping
            // is off, so the picture stretches to each size.
            piece.RectTransform.SizeDelta = new Vector2(random.Range(20f, 30f), random.Range(34f, 46f));
            rain._pieces.Add(piece.RectTransform);
        }
        confetti.GameObject.SetActive(false);

        view.levelText = levelText;
        view._coinDisplay = coins;
        view._claimButton = claim;
        view._noThanksButton = noThanks;
        view._confetti = confetti.GameObject;
        view._claimAnimation = claimAnimation;
        view._getXText = getX;
        view._indicator = needle.Transform;
        // The needle's limit is the same swing that placed the labels. If the two differed, the
        // needle would point at one zone while the label of another was read.
        view._maxIndicatorRot = UiSprites.DefaultSwing;
        // The index order is the order of the zones, so these five lines must stay in step with
        // ZoneCentreAngle. Each label was created with the text "x2".
        view.x1l = labels[0];
        view.x2l = labels[1];
        view.x3 = labels[2];
        view.x2r = labels[3];
        view.x1r = labels[4];
        view._stars = stars;
        view._ribbonText = ribbonText;
        view._rewardGroup = reward.GameObject;
        view._resultGroup = result.GameObject;
        view._resultTitle = resultTitle;
        view._resultDetail = resultDetail;
        view._continueButton = continueButton;
        return (view, coins, claimAnimation);
    }

    /// <summary>
    /// Three star places, the middle one larger and higher, each with a gold star (rim and face, one object to pop)
    /// over an empty slot; the gold stars start hidden.
    /// </summary>
    private static Image[] MakeStarRow(Transform parent, Vector2 centre)
    {
        // Returns the stars in order from left to right. Each image is the rim of a star, whose
        // face and shine are its children.
        var row = B.Rect("Stars", parent, B.Centre, centre, new Vector2(600, 220));
        var stars = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            // Runs -1, 0, 1. The outer stars are 130 in size at x = -164 and 164, 16 below the
            // centre; the middle one is 168 in size, 10 above it.
            var side = i - 1;
            var size = side == 0 ? 168f : 130f;
            var at = new Vector2(side * 164f, side == 0 ? 10f : -16f);
            // The sign is reversed so that the outer stars lean outwards: the left one turns by
            // +0.2 radians, about 11 degrees counter-clockwise, the right one by as much the other
            // way, and the middle one stays upright.
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * 0.2f);
            var slot = B.Icon("Slot" + i, row, ProceduralSprites.Star, new Color(0.05f, 0.03f, 0.16f, 0.55f), B.Centre, at, size * 1.12f);
            slot.Transform.LocalRotation = tilt;
            // The same size, place and tilt as the slot, so a star at full scale hides its slot
            // completely. For the middle star, the rim measures about 188 and the face about 158.
            var rim = B.Icon("Star" + i, row, ProceduralSprites.Star, UiPalette.GoldDark, B.Centre, at, size * 1.12f);
            rim.Transform.LocalRotation = tilt;
            B.Icon("Face", rim.Transform, ProceduralSprites.Star, UiPalette.Gold, B.Centre, new Vector2(0, 3), size * 0.94f);
            B.Icon("Shine", rim.Transform, ProceduralSprites.Circle, new Color(1, 1, 1, 0.35f), B.Centre, new Vector2(-size * 0.12f, size * 0.14f),
                size * 0.2f);
            // Scaling the rim scales its children with it, so the whole star is hidden by this one
            // value and can be popped up by animating it.
            rim.Transform.LocalScale = Vector3.Zero;
            stars[i] = rim;
        }
        return stars;
    }

    // ---- fail view ----

    private static FailView MakeFailView()
    {
        // The texts of this view are fixed here; the component receives just the two buttons. It
        // shares its canvas order with the success view.
        var (canvas, content) = B.Canvas("FailView", ResultViewOrder);
        B.Backdrop("Dim", canvas.Transform, UiPalette.Dim);
        var view = canvas.GameObject.AddComponent<FailView>();

        B.Card("Card", content, B.Centre, new Vector2(0, 0), new Vector2(900, 980));
        // Four pictures at one point, from back to front: a glow of 460, a rim of 252, a badge of
        // 232 and a snowflake of 170. The card's top edge is at 490, so the badge centred at 480
        // straddles it.
        B.Icon("Glow", content, UiSprites.Glow, UiPalette.Ice with { A = 0.9f }, B.Centre, new Vector2(0, 480), 460);
        B.Icon("BadgeRim", content, ProceduralSprites.Circle, UiPalette.Outline, B.Centre, new Vector2(0, 480), 252);
        B.Icon("Badge", content, ProceduralSprites.Circle, UiPalette.Ice, B.Centre, new Vector2(0, 480), 232);
        B.Icon("Snowflake", content, UiSprites.Snowflake, Color.White, B.Centre, new Vector2(0, 480), 170);
        B.Label("Title", content, "Frozen!", 96, UiPalette.Ink, B.Centre, new Vector2(0, 270), new Vector2(840, 120)).Bold = true;
        B.Label("Message", content, "The ice blocks every merge.\nBreak it and play on!", 44, UiPalette.InkSoft, B.Centre,
            new Vector2(0, 130), new Vector2(820, 150));

        var ad = B.Button<ButtonBase>("BreakIceButton", content, UiPalette.Blue, B.Centre, new Vector2(0, -90), new Vector2(680, 176));
        B.Icon("AdIcon", ad.Transform, ProceduralSprites.PlayAdvert, Color.White, B.Centre, new Vector2(-238, 6), 100);
        var caption = B.Label("Caption", ad.Transform, "Break the ice", 60, Color.White, B.Centre, new Vector2(50, 10), new Vector2(460, 100));
        caption.Bold = true;
        B.Outlined(caption, B.Darken(UiPalette.Blue, 0.5f), 4);

        var tryAgain = B.CaptionButton<ButtonBase>("TryAgainButton", content, "Try again", UiPalette.Purple, B.Centre,
            new Vector2(0, -300), new Vector2(470, 136), 54);

        view._tryAgainButton = tryAgain;
        view._adClaimButton = ad;
        return view;
    }

    // ---- game view ----

    private static GameView MakeGameView()
    {
        // There is no backdrop here, so the level stays visible behind the title and the start
        // button.
        var (canvas, content) = B.Canvas("GameView", GameViewOrder);
        var view = canvas.GameObject.AddComponent<GameView>();
        var levelText = B.Title("LevelText", content, "Level 1", 110, B.Top, new Vector2(0, -300), new Vector2(900, 150));
        var start = B.Button<AnimatedButtonBase>("TapToStartButton", content, UiPalette.Green, B.Centre, new Vector2(0, -560),
            new Vector2(660, 190), shrink: false);
        var caption = B.Label("Caption", start.Transform, "Tap to start", 70, Color.White, B.Centre, new Vector2(0, 10), new Vector2(620, 120));
        caption.Bold = true;
        B.Outlined(caption, B.Darken(UiPalette.Green, 0.45f), 5);
        var shine = B.Icon("Shine", start.Transform, UiSprites.Shine, new Color(1, 1, 1, 0f), B.Centre, Vector2.Zero, 160);
        shine.PreserveAspect = false;
        shine.RectTransform.SizeDelta = new Vector2(130, 160);
        shine.GameObject.AddComponent<ShineClip>();
        start._shineObject = shine.Transform;
        // Here the button draws attention by pulsing. At a factor of 1.06, its 660 × 190 grows to
        // about 700 × 201, so leave that much room around it.
        start._autoScale = true;
        start._scaleFactor = 1.06f;
        start._scaleDuration = 0.3f;

        view._tapToStartButton = start;
        view._levelText = levelText;
        return view;
    }

    // ---- popups ----

    /// <param name="forGame">The game scene's popups: also the level map, and the statistics in the settings.</param>
    private static (PopupController Controller, SettingsPopup Settings, RateUsPopup RateUs, LevelMapPopup? LevelMap) MakePopups(bool forGame)
    {
        // Creates the controller on the canvas and the popups under its content. The controller is
        // given that content as its root, so a popup made elsewhere would have to be placed under
        // it as well.
        var (canvas, content) = B.Canvas("Popups", PopupOrder);
        // Fully transparent at first. The controller receives 0.6 as its dimming strength,
        // separately from this starting colour.
        var dimmer = B.Backdrop("Dimmer", canvas.Transform, new Color(0.05f, 0.03f, 0.12f, 0f));
        var controller = canvas.GameObject.AddComponent<PopupController>();
        controller._root = content;
        controller._dimmer = dimmer;
        controller._dimmerAlpha = 0.6f;
        var settings = MakeSettingsPopup(content, forGame);
        var rateUs = MakeRateUsPopup(content);
        // Null without the game. Build is the caller that passes true and can rely on a map.
        var map = forGame ? MakeLevelMapPopup(content) : null;
        return (controller, settings, rateUs, map);
    }

    /// <summary>
    /// The common frame of the settings and rate-us popups: card, header band, title and close
    /// button. The band is 24 units in from the card's edges, so a card 900 wide gets a band of
    /// 852. It spans 24 to 154 below the top, which puts its middle at 89, the height of the close
    /// button. The caller adds its own rows after this, so they are drawn over the card.
    /// </summary>
    private static RectTransform PopupFrame(string name, Transform root, Vector2 size, string title, Color header, out ButtonBase close)
    {
        var frame = B.Rect(name, root, B.Centre, Vector2.Zero, size);
        B.Card("Card", frame, B.Centre, Vector2.Zero, size);
        var band = B.Panel("Header", frame, header, B.Top, new Vector2(0, -24), new Vector2(size.X - 48, 130), radius: 44, pivot: B.Top);
        B.Title("Title", band.Transform, title, 64, B.Centre, new Vector2(0, 4), new Vector2(size.X - 220, 110), B.Darken(header, 0.45f));
        close = B.IconButton("CloseButton", frame, ProceduralSprites.Close, UiPalette.Red, B.TopRight, new Vector2(-76, -89), 112);
        return frame;
    }

    /// <param name="withStatistics">The game's settings also show the player's statistics, in a taller card.</param>
    private static SettingsPopup MakeSettingsPopup(Transform root, bool withStatistics)
    {
        // The statistics take the middle of a taller card: the rows above move up, the buttons below move down.
        var room = withStatistics ? 150f : 0f;
        // The extra room counts twice, once above and once below the middle: the card is 1200 high
        // without statistics and 1500 with them.
        var frame = PopupFrame("SettingsPopup", root, new Vector2(900, 1200 + 2 * room), "Settings", UiPalette.Purple, out var close);
        var popup = frame.GameObject.AddComponent<SettingsPopup>();
        popup._closeButton = close;

        // The rows are 125 apart and 108 high, which leaves gaps of 17. With statistics they run
        // from 485 to -15, without them from 335 to -165.
        popup._musicToggle = SettingRow(frame, "Music", UiSprites.Music, 335 + room);
        popup._soundToggle = SettingRow(frame, "Sound", UiSprites.Speaker, 210 + room);
        popup._vibrationToggle = SettingRow(frame, "Vibration", UiSprites.Vibration, 85 + room);
        popup._notificationToggle = SettingRow(frame, "Notifications", UiSprites.Bell, -40 + room);
        popup._ringNumbersToggle = SettingRow(frame, "Ring numbers", ProceduralSprites.Ring, -165 + room);
        // The height has no room added because the panel exists in the tall card alone. It covers
        // -90 to -340, between the last row, which ends at -69, and the buttons, which begin at
        // -403.
        if (withStatistics)
            MakeStatisticsPanel(frame, -215f);

        popup._noAdsButton = B.CaptionButton<ButtonBase>("NoAdsButton", frame, "No Ads", UiPalette.Pink, B.Centre,
            new Vector2(-205, -315 - room), new Vector2(380, 124), 52);
        popup._rateUsButton = B.CaptionButton<ButtonBase>("RateUsButton", frame, "Rate Us", UiPalette.Gold, B.Centre,
            new Vector2(205, -315 - room), new Vector2(380, 124), 52);

        var terms = LinkButton<UrlButton>(frame, "TermsButton", "Terms", new Vector2(-270, -445 - room));
        // The two address buttons differ only in this value, which selects the page. The restore
        // button is a plain button and has none.
        terms.UrlType = UrlType.TermsUrl;
        var privacy = LinkButton<UrlButton>(frame, "PrivacyButton", "Privacy", new Vector2(0, -445 - room));
        privacy.UrlType = UrlType.PrivacyUrl;
        popup._termsOfUseButton = terms;
        popup._privacyPolicyButton = privacy;
        popup._restorePurchaseButton = LinkButton<ButtonBase>(frame, "RestoreButton", "Restore", new Vector2(270, -445 - room));
        // Stays 60 units above the card's lower edge in both layouts: -540 against -600, or -690
        // against -750.
        popup._versionText = B.Label("Version", frame, string.Empty, 32, UiPalette.InkSoft, B.Centre, new Vector2(0, -540 - room),
            new Vector2(600, 50));
        return popup;
    }

    /// <summary>The statistics: a tinted panel of label and value pairs, two to a line.</summary>
    private static StatisticsPanel MakeStatisticsPanel(Transform frame, float y)
    {
        var back = B.Panel("Statistics", frame, UiPalette.PanelTint, B.Centre, new Vector2(0, y), new Vector2(820, 250), radius: 36);
        var panel = back.GameObject.AddComponent<StatisticsPanel>();
        // Makes one label and value pair and returns the value's text, which is the part that
        // changes. Spaces are removed from the object names, so "Levels won" gives
        // "LevelswonLabel" and "LevelswonValue".
        Text Entry(int index, string label)
        {
            // Even indexes go left and odd ones right, and the integer division gives the line.
            // Index 3 lands on the right at 28, index 6 on the left at -84; the place beside that
            // last one stays empty.
            var x = index % 2 == 0 ? -205f : 205f;
            var at = new Vector2(x, 84 - 56 * (index / 2));
            B.Label(label.Replace(" ", "") + "Label", back.Transform, label, 32, UiPalette.InkSoft, B.Centre, at + new Vector2(-50, 0),
                new Vector2(280, 50), TextAnchor.MiddleLeft);
            // The boxes of label and value overlap by 40 units, but the label is aligned left and
            // the value right, so a long label and a long number are what could meet.
            var value = B.Label(label.Replace(" ", "") + "Value", back.Transform, "0", 36, UiPalette.Ink, B.Centre, at + new Vector2(120, 0),
                new Vector2(140, 50), TextAnchor.MiddleRight);
            value.Bold = true;
            return value;
        }
        panel._levelsWon = Entry(0, "Levels won");
        panel._totalStars = Entry(1, "Stars");
        panel._fusions = Entry(2, "Fusions");
        panel._longestCascade = Entry(3, "Best cascade");
        panel._hintsUsed = Entry(4, "Hints used");
        panel._undosUsed = Entry(5, "Undos used");
        panel._dailyStreak = Entry(6, "Daily streak");
        return panel;
    }

    // ---- level map ----

    private static LevelMapPopup MakeLevelMapPopup(Transform root)
    {
        // Does not use PopupFrame, because the header has to be created after the covers; that
        // helper would put it before them and the top cover would hide it.
        var size = new Vector2(960, 1640);
        var frame = B.Rect("LevelMapPopup", root, B.Centre, Vector2.Zero, size);
        B.Card("Card", frame, B.Centre, Vector2.Zero, size);
        var popup = frame.GameObject.AddComponent<LevelMapPopup>();

        // The grid's window; the tiles scroll inside it, and the covers after it hide what scrolls out. A cover is as
        // tall as a row, so a row is put away only once it is wholly under one; both have the card's rounded corners.
        var viewportTop = 510f;
        // Together with the top of 510 this gives a window 1110 high, centred at -45. The covers
        // below are computed from the same two values, so they follow when the window changes.
        var viewportBottom = -600f;
        var viewport = B.Rect("Viewport", frame, B.Centre, new Vector2(0, (viewportTop + viewportBottom) / 2),
            new Vector2(880, viewportTop - viewportBottom));
        var grid = B.Rect("Grid", viewport, B.Top, Vector2.Zero, new Vector2(880, 0));
        // Enough rows to fill the window at any scroll position. The extra one is needed when a
        // row is cut off at the top and another at the bottom. If the pitch were 200, 1110 / 200
        // would round up to 6, and 7 rows would be made.
        var poolRows = (int)MathF.Ceiling((viewportTop - viewportBottom) / LevelMapPopup.RowPitch) + 1;
        for (var i = 0; i < poolRows * LevelMapPopup.Columns; i++)
            popup._cells.Add(MakeLevelMapCell(grid, i));

        // Reaches from the card's top edge to the window: 820 - 510 = 310 units. The bottom cover
        // takes 820 - 600 = 220. Both exceed the tile height of 176.
        B.Panel("TopCover", frame, UiPalette.Panel, B.Top, Vector2.Zero, new Vector2(size.X, size.Y / 2 - viewportTop), 64f, B.Top);
        B.Panel("BottomCover", frame, UiPalette.Panel, B.Bottom, Vector2.Zero, new Vector2(size.X, size.Y / 2 + viewportBottom), 64f,
            B.Bottom);

        // Created after the covers, so it lies in front of the top one. The daily button and the
        // star total need the same order, since they also stand on the covers.
        var band = B.Panel("Header", frame, UiPalette.Green, B.Top, new Vector2(0, -24), new Vector2(size.X - 48, 130), radius: 44, pivot: B.Top);
        B.Title("Title", band.Transform, "Levels", 64, B.Centre, new Vector2(0, 4), new Vector2(size.X - 220, 110), B.Darken(UiPalette.Green, 0.45f));
        popup._closeButton = B.IconButton("CloseButton", frame, ProceduralSprites.Close, UiPalette.Red, B.TopRight, new Vector2(-72, -89), 96);

        // The day's puzzle, above the grid.
        var daily = B.Button<ButtonBase>("DailyButton", frame, UiPalette.Green, B.Centre, new Vector2(0, 592), new Vector2(860, 130),
            ProceduralSprites.RoundedRectangle);
        var page = B.Icon("Calendar", daily.Transform, UiSprites.Calendar, Color.White, B.Centre, new Vector2(-362, 0), 96);
        // A child of the calendar picture, so the day's number moves with the page.
        var day = B.Label("Day", page.Transform, "1", 38, B.Darken(UiPalette.Green, 0.45f), B.Centre, new Vector2(0, -8), new Vector2(80, 50));
        day.Bold = true;
        var dailyTitle = B.Label("Title", daily.Transform, "Daily puzzle", 44, Color.White, B.Centre, new Vector2(50, 24), new Vector2(700, 60),
            TextAnchor.MiddleLeft);
        dailyTitle.Bold = true;
        var dailyDetail = B.Label("Detail", daily.Transform, string.Empty, 34, new Color(1, 1, 1, 0.92f), B.Centre, new Vector2(50, -28),
            new Vector2(700, 50), TextAnchor.MiddleLeft);

        // Below the grid: the stars of every level won.
        B.Icon("StarsIcon", frame, ProceduralSprites.Star, UiPalette.Gold, B.Bottom, new Vector2(-56, 96), 84);
        var stars = B.Label("StarsText", frame, "0", 56, UiPalette.Ink, B.Bottom, new Vector2(96, 96), new Vector2(200, 80), TextAnchor.MiddleLeft);
        stars.Bold = true;

        popup._viewport = viewport;
        popup._dailyButton = daily;
        // The button helper puts the background image on the button's own object; the
        // null-forgiving mark relies on that.
        popup._dailyBackground = daily.GameObject.GetComponent<Image>()!;
        popup._dailyTitle = dailyTitle;
        popup._dailyDetail = dailyDetail;
        popup._dailyDay = day;
        popup._starsText = stars;
        return popup;
    }

    /// <summary>
    /// A tile: a rounded square with the level's number and three small stars; the player's own level glows gold
    /// behind and says "Play" where the stars go.
    /// </summary>
    private static LevelMapCell MakeLevelMapCell(Transform grid, int index)
    {
        // Every tile is created at the same point of the grid with stand-by contents; its place
        // and level are for the popup to set.
        var root = B.Rect("Tile" + index, grid, B.Top, Vector2.Zero, new Vector2(150, 176));
        // Made before the button, so it lies behind. At 300 across it extends 75 units past the
        // tile on the left and right and 62 above and below.
        var glow = B.Icon("CurrentGlow", root, UiSprites.Glow, UiPalette.Gold, B.Centre, Vector2.Zero, 300);
        var button = B.Button<ButtonBase>("LevelButton", root, UiPalette.Blue, B.Centre, Vector2.Zero, new Vector2(150, 176),
            ProceduralSprites.RoundedRectangle);
        var number = B.Title("Number", button.Transform, "1", 62, B.Centre, new Vector2(0, 22), new Vector2(150, 80));
        var stars = B.Rect("Stars", button.Transform, B.Centre, new Vector2(0, -46), new Vector2(140, 48));
        var starImages = new Image[3];
        for (var i = 0; i < 3; i++)
            starImages[i] = B.Icon("Star" + i, stars, ProceduralSprites.Star, Color.White, B.Centre, new Vector2((i - 1) * 42, 0), 44);
        // Takes the same strip as the stars, at -44 against -46, so one of the two has to be
        // hidden. The cell gets both as objects to switch on and off.
        var play = B.Title("Play", button.Transform, "PLAY", 36, B.Centre, new Vector2(0, -44), new Vector2(150, 50), UiPalette.GoldDark);
        var cell = root.GameObject.AddComponent<LevelMapCell>();
        cell._button = button;
        cell._background = button.GameObject.GetComponent<Image>()!;
        cell._number = number;
        // The images are passed for changing single stars, and the row's object below for hiding
        // all three at once.
        cell._stars = starImages;
        cell._starsRow = stars.GameObject;
        cell._currentMark = glow.GameObject;
        cell._playText = play.GameObject;
        return cell;
    }

    /// <summary>
    /// The type parameter picks the button class, and the result keeps that type, so the caller can
    /// set UrlType on it without a cast. The faint tint of 0.07 makes these less prominent than the
    /// main buttons.
    /// </summary>
    private static T LinkButton<T>(Transform parent, string name, string caption, Vector2 position) where T : ButtonBase, new()
    {
        var button = B.Button<T>(name, parent, UiPalette.Ink with { A = 0.07f }, B.Centre, position, new Vector2(250, 84),
            ProceduralSprites.RoundedRectangle);
        B.Label("Caption", button.Transform, caption, 38, UiPalette.InkSoft, B.Centre, new Vector2(0, 2), new Vector2(240, 70));
        return button;
    }

    /// <summary>A settings row: icon, name and a switch whose colour the icon follows.</summary>
    private static ToggleBase SettingRow(Transform frame, string name, Sprite icon, float y)
    {
        B.Panel(name + "Row", frame, UiPalette.PanelTint, B.Centre, new Vector2(0, y), new Vector2(820, 108), radius: 36);
        var iconImage = B.Icon(name + "Icon", frame, icon, UiPalette.Green, B.Centre, new Vector2(-346, y), 70);
        B.Label(name + "Label", frame, name, 48, UiPalette.Ink, B.Centre, new Vector2(-70, y), new Vector2(440, 80), TextAnchor.MiddleLeft);

        var track = B.Panel(name + "Toggle", frame, UiPalette.Ink with { A = 0.16f }, B.Centre, new Vector2(300, y), new Vector2(180, 90),
            radius: 45);
        // The button is added to the track's object before the toggle, so the toggle finds it
        // there, and the whole track is the area to press.
        track.GameObject.AddComponent<ButtonBase>();
        // The two rectangles draw nothing; they mark where the knob rests when off and on. With a
        // knob 76 across on a track 180 wide, 45 from the middle leaves 7 units at the edge.
        var off = B.Rect("Off", track.Transform, B.Centre, new Vector2(-45, 0), Vector2.One);
        var on = B.Rect("On", track.Transform, B.Centre, new Vector2(45, 0), Vector2.One);
        // Drawn in the on position and colour at first; the toggle holds the knob, both marks and
        // both colours and can move it to the stored state.
        var knob = B.Icon("Knob", track.Transform, ProceduralSprites.Circle, UiPalette.Green, B.Centre, new Vector2(45, 0), 76);
        B.Icon("Shine", knob.Transform, ProceduralSprites.Circle, new Color(1, 1, 1, 0.35f), B.Centre, new Vector2(-8, 10), 30);
        var toggle = track.GameObject.AddComponent<ToggleBase>();
        toggle._onTransform = on;
        toggle._offTransform = off;
        toggle._toggleObject = knob;
        toggle._toggleTypeImage = iconImage;
        toggle._activeColor = UiPalette.Green;
        toggle._disableColor = UiPalette.Grey;
        return toggle;
    }

    private static RateUsPopup MakeRateUsPopup(Transform root)
    {
        var frame = PopupFrame("RateUsPopup", root, new Vector2(860, 860), "Enjoying Ringlet?", UiPalette.Gold, out var close);
        var popup = frame.GameObject.AddComponent<RateUsPopup>();
        popup._closeButton = close;
        // The stars are decoration and are not handed to the popup. They stand at x = -280 to 280
        // in steps of 140; each face is 18 smaller than its rim and 2 higher, which leaves a
        // slightly thicker edge below.
        for (var i = 0; i < 5; i++)
        {
            var x = (i - 2) * 140f;
            B.Icon("StarRim" + i, frame, ProceduralSprites.Star, UiPalette.GoldDark, B.Centre, new Vector2(x, 150), 136);
            B.Icon("Star" + i, frame, ProceduralSprites.Star, UiPalette.Gold, B.Centre, new Vector2(x, 152), 118);
        }
        B.Label("Message", frame, "Tap Rate to tell us\nhow we are doing!", 44, UiPalette.InkSoft, B.Centre, new Vector2(0, -20),
            new Vector2(760, 130));
        popup._rateButton = B.CaptionButton<ButtonBase>("RateButton", frame, "Rate", UiPalette.Green, B.Centre, new Vector2(0, -190),
            new Vector2(520, 150), 60);
        popup._laterButton = B.CaptionButton<ButtonBase>("LaterButton", frame, "Later", UiPalette.Grey, B.Centre, new Vector2(0, -335),
            new Vector2(400, 110), 48);
        return popup;
    }

    // ---- tutorial ----

    private static TutorialManager MakeTutorial(Camera? camera)
    {
        // No safe area: the hand is placed at screen points.
        var (canvas, content) = B.Canvas("Tutorial", TutorialOrder, safeArea: false);
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        // The canvas lies in front of the game views, so it must let touches through; otherwise
        // the hand would block the very tap it is showing.
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var tutorial = canvas.GameObject.AddComponent<TutorialManager>();

        // Anchored at the lower-left corner, like the joystick, the circling finger and the hand,
        // so an anchored position is a distance from the screen's corner.
        var circle = B.Icon("Circle", content, ProceduralSprites.Ring, new Color(1, 1, 1, 0f), Vector2.Zero, Vector2.Zero, 170);
        // The pulse and the tutorial manager share this animator: the manager can start the
        // animation and the pulse can read it to change the image.
        var animator = circle.GameObject.AddComponent<Animator>();
        var pulse = circle.GameObject.AddComponent<CirclePulse>();
        pulse._animator = animator;
        pulse._image = circle;

        var joystick = B.Rect("Joystick", content, Vector2.Zero, Vector2.Zero, new Vector2(280, 280));
        B.Icon("Base", joystick, ProceduralSprites.Circle, new Color(1, 1, 1, 0.22f), B.Centre, Vector2.Zero, 270);
        B.Icon("Rim", joystick, ProceduralSprites.Ring, new Color(1, 1, 1, 0.7f), B.Centre, Vector2.Zero, 280);
        var knob = B.Icon("Knob", joystick, ProceduralSprites.Circle, new Color(1, 1, 1, 0.92f), B.Centre, Vector2.Zero, 116);
        var knobMotion = joystick.GameObject.AddComponent<CircleMotion>();
        knobMotion._moving = knob.RectTransform;
        // Keeps the knob inside the base: a path radius of 62 plus the knob's own 58 makes 120,
        // and the base has a radius of 135.
        knobMotion._radius = 62f;

        var circling = B.Rect("CircleFinger", content, Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        B.Icon("Trail", circling, ProceduralSprites.Ring, new Color(1, 1, 1, 0.45f), B.Centre, Vector2.Zero, 170);
        // The rectangle has the sprite's pivot, so it is that point of the hand, and not the
        // middle of the picture, that follows the circle.
        var circlingHand = B.Rect("Hand", circling, B.Centre, Vector2.Zero, new Vector2(240, 240), ProceduralSprites.HandUp.Pivot)
            .GameObject.AddComponent<Image>();
        circlingHand.Sprite = ProceduralSprites.HandUp;
        circlingHand.RaycastTarget = false;
        var fingerMotion = circling.GameObject.AddComponent<CircleMotion>();
        fingerMotion._moving = circlingHand.RectTransform;
        // The path lies inside the trail ring, whose outer radius is 85, so the hand appears to
        // trace the ring.
        fingerMotion._radius = 72f;

        // A second hand, apart from the circling one. The manager moves this small holder, and the
        // hand inside keeps its own offset and scale free for animation.
        var handPos = B.Rect("HandPos", content, Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        var hand = B.Rect("Hand", handPos, B.Centre, Vector2.Zero, new Vector2(260, 260), ProceduralSprites.HandUp.Pivot)
            .GameObject.AddComponent<Image>();
        hand.Sprite = ProceduralSprites.HandUp;
        hand.RaycastTarget = false;

        // Anchored at 78 percent of the height, about 1498 units up on the 1920 reference, so it
        // keeps its relative place on taller screens.
        var text = B.Title("Text", content, string.Empty, 64, new Vector2(0.5f, 0.78f), Vector2.Zero, new Vector2(960, 200));

        tutorial._handPos = handPos;
        tutorial._handImage = hand;
        // Both pictures are shown in the one hand image, whose size and pivot were set from the
        // raised hand.
        tutorial._handUp = ProceduralSprites.HandUp;
        tutorial._handDown = ProceduralSprites.HandDown;
        tutorial._text = text;
        tutorial._circleAnim = animator;
        tutorial._joystick = joystick;
        tutorial._circleFingerAnim = circling;
        tutorial._canvasGroup = group;
        tutorial._camera = camera;
        // Starts invisible; the manager holds the group and can fade the hand, circle, joystick
        // and text together.
        group.Alpha = 0f;
        return tutorial;
    }
}
