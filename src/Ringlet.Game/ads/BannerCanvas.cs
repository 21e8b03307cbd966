using System.Numerics;
using Ringlet.Engine;

namespace Helpers.Ads;

/// <summary>The white strip under the banner, so game content never shows around it; it follows the window's size.</summary>
public sealed class BannerCanvas : Component
{
    private RectTransform? _whiteBg;
    private Canvas? _canvas;
    private float _fittedHeight = float.NaN;

    /// <summary>Creates "BannerCanvas" with its "WhiteBg" strip, sized from the first frame on and after every resize.</summary>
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
        backing._canvas = canvas;
        return canvas.GameObject;
    }

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        if (_whiteBg is null || _canvas is null)
            return;
        var scale = _canvas.ScaleFactor <= 0 ? 1 : _canvas.ScaleFactor;
        var height = SafeAreaUtil.BottomAreaHeightIncBanner / scale;
        if (height == _fittedHeight)
            return;
        _fittedHeight = height;
        _whiteBg.OffsetMin = Vector2.Zero;
        _whiteBg.OffsetMax = new Vector2(0, height);
    }
}
