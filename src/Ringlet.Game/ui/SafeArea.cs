using System.Numerics;
using Ringlet.Engine;

namespace Helpers.UI;

/// <summary>
/// Fits the child named "SafeArea" of a canvas into the part of the screen that is free of notches and of the
/// banner at the bottom, and no wider than the canvas's reference width: on a wide window the content stays in a
/// centred column of the reference's shape while the canvas's own backdrop runs to the window's edges. It follows
/// every change of the window size in the frame it happens.
/// </summary>
public sealed class SafeArea : Component
{
    public const string ChildName = "SafeArea";

    private Canvas? _canvas;
    private RectTransform? _safeAreaTransform;
    private int _appliedWidth;
    private int _appliedHeight;
    private Rect _appliedArea;

    /// <summary>The safe area with the banner's strip taken off, in screen pixels (y from the bottom).</summary>
    public static Rect CurrentSafeArea => SafeAreaUtil.SafeAreaIncludingBanner;

    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>() ?? GameObject.GetComponentInParent<Canvas>();
        _safeAreaTransform = Transform.Find(ChildName) as RectTransform;
    }

    protected override void Start() => Apply();

    protected override void LateUpdate()
    {
        var platform = World.Platform;
        if (_safeAreaTransform is null || (platform.ScreenWidth == _appliedWidth && platform.ScreenHeight == _appliedHeight
                                           && CurrentSafeArea == _appliedArea))
        {
            return;
        }
        Apply();
    }

    /// <summary>The reference width in screen pixels; unbounded without a scaling canvas.</summary>
    private float ColumnWidthPixels()
    {
        var scaler = _canvas?.RootCanvas.GetComponent<CanvasScaler>();
        if (_canvas is null || scaler is not { Enabled: true, ScaleMode: CanvasScaleMode.ScaleWithScreenSize })
            return float.PositiveInfinity;
        return scaler.ReferenceResolution.X * _canvas.ScaleFactor;
    }

    private void Apply()
    {
        if (_safeAreaTransform is null || _safeAreaTransform.GameObject.IsDestroyed)
            return;
        var r = CurrentSafeArea;
        var size = _canvas is not null ? _canvas.PixelSize : new Vector2(World.Platform.ScreenWidth, World.Platform.ScreenHeight);
        _appliedWidth = World.Platform.ScreenWidth;
        _appliedHeight = World.Platform.ScreenHeight;
        _appliedArea = r;
        if (!(size.X > 0) || !(size.Y > 0))
            return;
        var column = ColumnWidthPixels();
        if (r.Width > column)
            r = new Rect(r.X + (r.Width - column) / 2f, r.Y, column, r.Height);
        _safeAreaTransform.SetAnchors(new Vector2(r.X / size.X, r.Y / size.Y),
            new Vector2((r.X + r.Width) / size.X, (r.Y + r.Height) / size.Y));
    }
}
