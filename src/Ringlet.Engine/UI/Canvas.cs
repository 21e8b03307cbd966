using System.Numerics;

namespace Ringlet.Engine.UI;

/// <summary>
/// A screen-space overlay canvas: its rectangle is the screen in canvas units (pixels divided by the scale
/// factor), it draws its graphics after the 3D scene in sorting order (higher on top) and receives the pointer.
/// A canvas inside another canvas is part of its parent's layout; disabling it hides its subtree.
/// </summary>
public sealed class Canvas : Component
{
    [SerializeField] private int _sortingOrder;
    [SerializeField] private CanvasRenderMode _renderMode = CanvasRenderMode.ScreenSpaceOverlay;
    [SerializeField] private float _scaleFactor = 1f;

    /// <summary>Order of registration, breaking ties between equal sorting orders (earlier draws first).</summary>
    internal long RegistrationOrder;

    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    public CanvasRenderMode RenderMode
    {
        get => _renderMode;
        set => _renderMode = value;
    }

    /// <summary>
    /// Screen pixels per canvas unit. An enabled <see cref="CanvasScaler"/> on a root canvas decides it; a nested
    /// canvas uses its root's.
    /// </summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            if (root != this)
                return root.ScaleFactor;
            var scaler = GetComponent<CanvasScaler>();
            if (scaler is { Enabled: true, IsDestroyed: false })
                return scaler.ComputeScaleFactor(World.Platform.ScreenWidth, World.Platform.ScreenHeight);
            return _scaleFactor;
        }
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "a canvas scale factor must be a positive number");
            _scaleFactor = value;
        }
    }

    public RectTransform RectTransform => Transform as RectTransform ??
                                          throw new InvalidOperationException(
                                              $"Canvas on '{Name}' needs a RectTransform: create its object with UiObjects.Create.");

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas => FindParentCanvas() is null;

    /// <summary>The outermost canvas containing this one (itself when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var c = FindParentCanvas(); c is not null; c = c.FindParentCanvas())
                root = c;
            return root;
        }
    }

    /// <summary>The canvas's size in screen pixels.</summary>
    public Vector2 PixelSize => RectTransform.Rect.Size * ScaleFactor;

    protected internal override void Awake()
    {
        if (Transform is not RectTransform rect)
            throw new InvalidOperationException($"Canvas on '{Name}' needs a RectTransform: create its object with UiObjects.Create.");
        rect.IsCanvasRoot = IsRootCanvas;
        if (rect.IsCanvasRoot)
            DriveRoot(rect);
    }

    protected internal override void OnEnable() => World.Ui.RegisterCanvas(this);

    protected internal override void OnDisable() => World.Ui.UnregisterCanvas(this);

    protected internal override void OnDestroy()
    {
        if (Transform is RectTransform rect)
            rect.IsCanvasRoot = false;
    }

    /// <summary>Keeps a root canvas's rectangle equal to the screen; false when this canvas is no longer a root.</summary>
    internal bool DriveRoot(RectTransform rect)
    {
        if (IsDestroyed || FindParentCanvas() is not null)
            return false;
        var w = Math.Max(1, World.Platform.ScreenWidth);
        var h = Math.Max(1, World.Platform.ScreenHeight);
        var scale = ScaleFactor;
        rect.SetDrivenRoot(new Vector2(w / scale, h / scale), new Vector3(w / 2f, h / 2f, 0f), scale);
        return true;
    }

    /// <summary>Makes the rectangle a canvas root again if it became one (re-parented out of another canvas).</summary>
    internal void RefreshRootFlag()
    {
        if (Transform is RectTransform rect)
            rect.IsCanvasRoot = !IsDestroyed && FindParentCanvas() is null;
    }

    private Canvas? FindParentCanvas()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c is not null)
                return c;
        }
        return null;
    }
}
