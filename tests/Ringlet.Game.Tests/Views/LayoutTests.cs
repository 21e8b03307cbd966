using System.Numerics;
using Helpers;
using Helpers.UI;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.Views;

/// <summary>
/// The screens' rectangles on portrait windows of several shapes: everything the player reads or taps lies on the
/// screen, every button lies in the safe area above the banner, and no two buttons of a screen overlap.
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
        var safeBox = new Rect(safe.X - 1, safe.Y - 1, safe.Width + 2, safe.Height + 2);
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
                Assert.True(box.Width > 40 && box.Height > 40, $"{button.Name} is too small to hit: {box}");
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
