/*
 * Builds three separate canvases in code, each in a private method that creates the visuals, adds
 * the component that drives them and, where it has fields to fill, sets them by hand. Build makes
 * all three for a scene and returns their components; BuildInfoText makes only the information
 * text. Both activate a canvas only after its maker has returned, so no component is activated
 * with its fields still unset.
 */
using System.Numerics;
using Game.PopupSystem;
using Game.UI;
using Helpers.InGameNotification;
using Helpers.UI;
using Ringlet.Engine;
using B = Game.UI.UiBuilder;

namespace Game.Scenes;

/// <summary>
/// Builds the opening scene's overlays: the information text and the transition canvas (both outlive the scene
/// once injected) and the store update prompt.
/// </summary>
public static class OpeningUiFactory
{
    /// <summary>
    /// The orders rank the canvases: the prompt at 80 lies under the information text at 90, and
    /// the transition at 1000 covers both.
    /// </summary>
    public const int UpdatePopupOrder = 80;
    public const int InfoTextOrder = 90;
    public const int TransitionOrder = 1000;

    /// <summary>The colour the transition covers the screen with: the sky's, so a scene change feels like a breath.</summary>
    public static readonly Color TransitionColor = Color.FromHex("#8FC8FF");

    public sealed record OpeningUi(InfoText InfoText, TransitionCanvas TransitionCanvas, UpdatePopup UpdatePopup);

    public static OpeningUi Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // Must come before the makers, which take no scene and so cannot be told which world to
        // build in.
        scene.World.MakeCurrent();
        var info = MakeInfoText();
        var transition = MakeTransitionCanvas();
        var update = MakeUpdatePopup();
        B.Activate(info, transition, update.Canvas);
        return new OpeningUi(info, transition, update.Popup);
    }

    /// <summary>The information text alone (the level editor uses it).</summary>
    public static InfoText BuildInfoText()
    {
        // Unlike Build, this does not switch worlds, so the caller must already have the right one
        // current.
        var info = MakeInfoText();
        B.Activate(info);
        return info;
    }

    private static InfoText MakeInfoText()
    {
        var (canvas, content) = B.Canvas("InfoText", InfoTextOrder);
        var info = canvas.GameObject.AddComponent<InfoText>();
        var anchor = new Vector2(0.5f, 0.42f);
        // The radius is half the height of 136, which rounds the ends fully.
        var message = B.Panel("Message", content, new Color(0.12f, 0.08f, 0.27f, 0.9f), anchor, new Vector2(0, -100),
            new Vector2(920, 136), radius: 68);
        // The message only informs: neither its panel nor its group takes the pointer, so taps
        // reach what lies beneath.
        message.RaycastTarget = false;
        var group = message.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var text = B.Label("Text", message.Transform, string.Empty, 46, Color.White, B.Centre, new Vector2(0, 3), new Vector2(880, 110));
        text.Bold = true;
        text.Shadow = true;
        info._text = text;
        info._textRect = message.RectTransform;
        info._canvasGroup = group;
        return info;
    }

    private static TransitionCanvas MakeTransitionCanvas()
    {
        // Without the safe area the cover can reach the screen's edges; it starts fully
        // transparent.
        var (canvas, _) = B.Canvas("TransitionCanvas", TransitionOrder, safeArea: false);
        var transition = canvas.GameObject.AddComponent<TransitionCanvas>();
        // The cover catches the pointer, so nothing is tapped while a scene changes under it.
        B.Backdrop("Cover", canvas.Transform, TransitionColor with { A = 0f });
        return transition;
    }

    private static (Canvas Canvas, UpdatePopup Popup) MakeUpdatePopup()
    {
        var (canvas, content) = B.Canvas("UpdatePopup", UpdatePopupOrder);
        // The dimmer hangs on the canvas, not the frame, so hiding the frame leaves it active. It
        // therefore starts clear and lets taps through.
        var dimmer = B.Backdrop("Dimmer", canvas.Transform, new Color(0.05f, 0.03f, 0.12f, 0f));
        dimmer.RaycastTarget = false;

        var frame = B.Rect("Prompt", content, B.Centre, Vector2.Zero, new Vector2(860, 820));
        B.Card("Card", frame, B.Centre, Vector2.Zero, new Vector2(860, 820));
        // At 812 wide in a frame of 860, the band keeps 24 at each side, matching its 24 from the
        // top.
        var band = B.Panel("Header", frame, UiPalette.Blue, B.Top, new Vector2(0, -24), new Vector2(812, 130), radius: 44, pivot: B.Top);
        B.Title("Title", band.Transform, "Update available", 62, B.Centre, new Vector2(0, 4), new Vector2(760, 110), B.Darken(UiPalette.Blue, 0.45f));
        B.Icon("Glow", frame, UiSprites.Glow, UiPalette.Gold with { A = 0.6f }, B.Centre, new Vector2(0, 110), 300);
        B.Icon("Star", frame, ProceduralSprites.Star, UiPalette.Gold, B.Centre, new Vector2(0, 110), 170);
        B.Label("Message", frame, "A new version of Ringlet is ready.\nUpdate for the newest levels!", 42, UiPalette.InkSoft, B.Centre,
            new Vector2(0, -60), new Vector2(780, 130));
        var updateButton = B.CaptionButton<ButtonBase>("UpdateButton", frame, "Update", UiPalette.Green, B.Centre, new Vector2(0, -200),
            new Vector2(520, 150), 60);
        var later = B.CaptionButton<ButtonBase>("LaterButton", frame, "Later", UiPalette.Grey, B.Centre, new Vector2(0, -335),
            new Vector2(400, 108), 48);

        var popup = frame.GameObject.AddComponent<UpdatePopup>();
        popup._laterButton = later;
        popup._updateButton = updateButton;
        popup._dimmer = dimmer;
        // Only the frame is switched off, so the prompt stays hidden even after Build activates
        // its canvas.
        frame.GameObject.SetActive(false);
        return (canvas, popup);
    }
}
