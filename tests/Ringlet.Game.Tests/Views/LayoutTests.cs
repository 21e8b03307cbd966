using System.Numerics;
using Game.PopupSystem;
using Helpers;
using Helpers.UI;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.Views;

/// <summary>
/// The screens' rectangles on windows of every shape from 4:3 landscape to a tall phone: everything the player reads
/// or taps lies on the screen, every button lies in the safe area above the banner, no two buttons of a screen
/// overlap, and on a wide window the content keeps to a centred column of the reference's shape.
/// </summary>
public class LayoutTests
{
    // Full-screen backdrops and decoration that may run off the edges on purpose.
    private static readonly string[] Decoration = ["Dim", "Dimmer", "Cover", "Rays", "Glow", "Shadow", "Shine"];

    public static TheoryData<int, int, int> Screens => new()
    {
        { 1080, 1920, 0 },
        { 540, 960, 0 },
        { 1200, 1600, 0 },
        { 1080, 2340, 110 }, // a tall phone with a notch
        { 720, 1280, 0 },
        { 800, 600, 0 },
        { 1280, 720, 0 },
        { 1600, 900, 0 },
        { 1920, 1080, 0 },
        { 2560, 1080, 0 },
        { 1080, 1080, 0 },
        { 360, 480, 0 }, // the window's minimum size
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_screen_fits_the_window_and_keeps_its_buttons_apart(int width, int height, int notch)
    {
        using var game = new ViewsGame(ViewsGame.Levels(3, 20, "1", "2", "3", ""), width: width, height: height, start: false);
        if (notch > 0)
            game.World.Platform.SafeAreaOverride = new Rect(0, 0, width, height - notch);
        game.Start();
        game.Opening.InfoText.Show(Helpers.InGameNotification.InfoText.Type.NoRewarded);
        game.Host.StepSeconds(0.5);

        var screen = new Rect(-1, -1, width + 2, height + 2);
        var safe = SafeAreaUtil.SafeAreaIncludingBanner;
        var safeBox = ColumnBox(width, height);
        Component[] roots =
        [
            game.Ui.LevelView, game.Ui.BuyMovesPanel, game.Ui.SuccessView, game.Ui.FailView, game.Ui.GameView,
            game.Ui.SettingsPopup, game.Ui.RateUsPopup, game.Opening.InfoText, game.Opening.UpdatePopup,
        ];
        foreach (var root in roots)
        {
            foreach (var graphic in root.GameObject.GetComponentsInChildren<Graphic>(includeInactive: true))
            {
                if (Decoration.Contains(graphic.Name) || graphic.Name.StartsWith("Piece", StringComparison.Ordinal))
                    continue;
                var box = Bounds(graphic);
                Assert.True(Inside(box, screen), $"{root.Name}/{graphic.Name} at {box} leaves the {width} x {height} screen");
            }

            // Buttons hidden on their own (a link without a page) take no room; their screen may be hidden as a whole.
            var buttons = root.GameObject.GetComponentsInChildren<ButtonBase>(includeInactive: true).Where(b => b.GameObject.ActiveSelf).ToList();
            foreach (var button in buttons)
            {
                var box = Bounds(button);
                // Every button is at least 80 reference units each way: a finger's width on a phone, still 20 pixels
                // (a fair mouse target) in the smallest window.
                var least = 80f * MathF.Min(width / 1080f, height / 1920f) - 0.5f;
                Assert.True(box.Width >= least && box.Height >= least, $"{button.Name} is too small to hit: {box}");
                Assert.True(Inside(box, safeBox), $"{root.Name}/{button.Name} at {box} leaves the safe area {safe}");
            }
            for (var i = 0; i < buttons.Count; i++)
            {
                for (var j = i + 1; j < buttons.Count; j++)
                {
                    Assert.False(Overlap(Bounds(buttons[i]), Bounds(buttons[j])),
                        $"{root.Name}: {buttons[i].Name} overlaps {buttons[j].Name}");
                }
            }
        }
    }

    /// <summary>
    /// A window turned from portrait to landscape while the settings popup is still popping in: in the very next
    /// frame the level's buttons stand in the new column above the banner, and the popup ends up whole inside it.
    /// </summary>
    [Fact]
    public void A_resize_mid_animation_relayouts_in_the_next_frame()
    {
        using var game = new ViewsGame(ViewsGame.Levels(3, 20, "1", "2", "3", ""), width: 540, height: 960);
        game.Host.StepSeconds(0.5);
        game.Ui.PopupController.Present(new PopupRequest(PopupType.Settings), false);
        game.Host.Step(4);
        Assert.False(game.Ui.SettingsPopup.IsVisible);

        game.Host.Resize(1600, 900);
        game.Host.Step();
        var column = ColumnBox(1600, 900);
        foreach (var button in game.Ui.LevelView.GameObject.GetComponentsInChildren<ButtonBase>())
            Assert.True(Inside(Bounds(button), column), $"{button.Name} at {Bounds(button)} is not in the column {column}");

        game.Host.StepSeconds(1);
        Assert.True(game.Ui.SettingsPopup.IsVisible);
        foreach (var button in game.Ui.SettingsPopup.GameObject.GetComponentsInChildren<ButtonBase>())
            Assert.True(Inside(Bounds(button), column), $"{button.Name} at {Bounds(button)} is not in the column {column}");
    }

    /// <summary>The centred column of the reference's width above the banner, a pixel of slack each way.</summary>
    private static Rect ColumnBox(int width, int height)
    {
        var safe = SafeAreaUtil.SafeAreaIncludingBanner;
        var column = MathF.Min(safe.Width, 1080f * MathF.Min(width / 1080f, height / 1920f));
        return new Rect(safe.X + (safe.Width - column) / 2 - 1, safe.Y - 1, column + 2, safe.Height + 2);
    }

    private static Rect Bounds(Component c)
    {
        var rect = (RectTransform)c.Transform;
        rect.EnsureLayout();
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in corners)
        {
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.XMax <= outer.XMax && inner.YMax <= outer.YMax;

    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}

/// <summary>The first level's hand keeps pointing at its ring when the window changes shape under it.</summary>
public class TutorialResizeTests
{
    [Fact]
    public void The_tutorial_hand_follows_its_ring_through_a_resize()
    {
        using var game = new Ringlet.Game.Tests.GameFlow.BootedGame();
        game.Host.Resize(540, 960);
        Assert.True(game.StepUntilPlaying());
        var tutorial = game.World.FindObjectOfType<global::Game.Tutorial.TutorialManager>()!;
        Assert.True(tutorial.IsShown);
        var ring = game.Rings.Fingers.Where(f => f.isActive).SelectMany(f => f.GetRings()).First(r => r.RingLevel == 0);

        foreach (var (width, height) in new[] { (1600, 900), (800, 600), (720, 1280) })
        {
            game.Host.Resize(width, height);
            game.Host.Step(3);
            var camera = Camera.MainOf(game.World)!;
            var target = camera.WorldToScreenPoint(ring.Transform.Position);
            var hand = tutorial._handPos.Position;
            Assert.True(Vector2.Distance(new Vector2(hand.X, hand.Y), new Vector2(target.X, target.Y)) < 0.02f * height,
                $"at {width} x {height} the hand is at {hand}, its ring at {target}");
        }
    }
}
