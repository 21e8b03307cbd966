using System.Numerics;
using Ringlet.Engine;

namespace Helpers.UI;

/// <summary>
/// Fits the child named "SafeArea" of a canvas into the part of the screen that is free of notches and of the
/// banner at the bottom. It follows later changes of the window size too.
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
        _safeAreaTransform.SetAnchors(new Vector2(r.X / size.X, r.Y / size.Y),
            new Vector2((r.X + r.Width) / size.X, (r.Y + r.Height) / size.Y));
    }
}
