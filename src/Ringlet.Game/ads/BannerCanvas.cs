using System.Numerics;
using Ringlet.Engine;

namespace Helpers.Ads;

/// <summary>The white strip under the banner, so game content never shows around it.</summary>
public sealed class BannerCanvas : Component
{
    private RectTransform? _whiteBg;

    /// <summary>Creates "BannerCanvas" with its "WhiteBg" strip; the strip is sized one frame later, once the canvas has its scale.</summary>
    public static GameObject Create()
    {
        var canvas = UiObjects.CreateCanvas("BannerCanvas", sortingOrder: 1);
        canvas.World.DontDestroyOnLoad(canvas.GameObject);
        var bg = UiObjects.Create("WhiteBg", canvas.Transform);
        var image = bg.GameObject.AddComponent<Image>();
        image.Color = Color.White;
        bg.AnchorMin = new Vector2(0, 0);
        bg.AnchorMax = new Vector2(1, 0);
        var backing = canvas.GameObject.AddComponent<BannerCanvas>();
        backing._whiteBg = bg;
        backing.InvokeNextFrame(backing.Fit);
        return canvas.GameObject;
    }

    private void Fit()
    {
        var canvas = GameObject.GetComponent<Canvas>();
        if (_whiteBg is null || canvas is null)
            return;
        var scale = canvas.ScaleFactor <= 0 ? 1 : canvas.ScaleFactor;
        _whiteBg.OffsetMin = Vector2.Zero;
        _whiteBg.OffsetMax = new Vector2(0, SafeAreaUtil.BottomAreaHeightIncBanner / scale);
    }
}
