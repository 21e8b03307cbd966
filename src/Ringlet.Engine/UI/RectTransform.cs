using System.Numerics;

namespace Ringlet.Engine.UI;

/// <summary>
/// A UI rectangle laid out against its parent's rectangle: anchors (fractions of the parent), a pivot
/// (fraction of itself), an anchored position (pivot offset from the anchor reference point) and a size
/// delta (what the rectangle adds to the anchored span). Units are canvas units; a root canvas's rectangle
/// is the screen divided by its scale factor, and overlay world space is screen pixels (origin lower-left).
/// </summary>
/// <remarks>
/// The anchored position is the layout's source of truth: the local position is derived from it whenever
/// the parent's rectangle or these values change. Code that moves the transform directly (tweens on the local
/// position, world moves) is picked up the next time the layout is read: the move becomes the new anchored
/// position. Create these objects with <see cref="UiObjects.Create(string, Transform?)"/>.
/// </remarks>
public sealed class RectTransform : Transform
{
    // Plain value fields: the cloner copies them into a clone's rectangle.
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    // Layout bookkeeping.
    private Rect _rect;
    private Vector2 _anchorReference;
    private Vector3 _writtenLocal;
    private bool _hasWritten;
    private bool _dirty = true;
    private int _rectVersion;
    private int _parentRectVersion = -1;
    private Transform? _layoutParent;
    internal bool IsCanvasRoot;

    public RectTransform(GameObject gameObject) : base(gameObject)
    {
    }

    /// <summary>Lower-left anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Change(ref _anchorMin, value);
    }

    /// <summary>Upper-right anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Change(ref _anchorMax, value);
    }

    /// <summary>The point the rectangle is placed and rotated about, as a fraction of its own size.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Change(ref _pivot, value);
    }

    /// <summary>The pivot's offset from the anchor reference point, in parent units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            EnsureLayout();
            return _anchoredPosition;
        }
        set
        {
            EnsureLayout();
            Change(ref _anchoredPosition, value);
        }
    }

    /// <summary>Size added to the span between the anchors (the size itself when the anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Change(ref _sizeDelta, value);
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Invalidate();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Invalidate();
        }
    }

    /// <summary>The rectangle in its own local units, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            EnsureLayout();
            return _rect;
        }
    }

    /// <summary>Sets both anchors.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        EnsureLayout();
        _anchorMin = min;
        _anchorMax = max;
        Invalidate();
    }

    /// <summary>Fills the parent exactly: anchors at its corners, no offsets.</summary>
    public void Stretch()
    {
        EnsureLayout();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
        Invalidate();
    }

    /// <summary>Makes the rectangle <paramref name="size"/> wide (axis 0) or high (axis 1) with the current anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        if (axis is not (0 or 1))
            throw new ArgumentOutOfRangeException(nameof(axis), axis, "axis is 0 (horizontal) or 1 (vertical)");
        var parentSize = ParentRect().Size;
        var span = (axis == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y) * (axis == 0 ? parentSize.X : parentSize.Y);
        var delta = _sizeDelta;
        if (axis == 0)
            delta.X = size - span;
        else
            delta.Y = size - span;
        SizeDelta = delta;
    }

    /// <summary>The four corners in local units: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("four corners are needed", nameof(corners));
        var r = Rect;
        corners[0] = new Vector3(r.X, r.Y, 0);
        corners[1] = new Vector3(r.X, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.Y, 0);
    }

    /// <summary>
    /// The four corners in world space (screen pixels for overlay canvases): bottom-left, top-left, top-right,
    /// bottom-right.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (var i = 0; i < 4; i++)
            corners[i] = Vector3.Transform(corners[i], m);
    }

    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    /// <summary>Brings this rectangle and its parents up to date with their parents' rectangles.</summary>
    public void EnsureLayout()
    {
        if (Parent is RectTransform parent)
            parent.EnsureLayout();
        EnsureLayoutFromParent();
    }

    /// <summary>Brings this rectangle up to date assuming its parent already is (a top-down walk).</summary>
    internal void EnsureLayoutFromParent()
    {
        if (IsCanvasRoot)
        {
            if (GameObject.GetComponent<Canvas>() is { } canvas && canvas.DriveRoot(this))
                return;
            IsCanvasRoot = false;
        }

        var parent = Parent;
        var parentRect = parent as RectTransform;
        var parentVersion = parentRect?._rectVersion ?? 0;
        var parentChanged = !ReferenceEquals(parent, _layoutParent);
        var local = LocalPosition;
        var moved = _hasWritten && local != _writtenLocal;
        if (!_dirty && !moved && !parentChanged && parentVersion == _parentRectVersion)
            return;

        var outer = ParentRectOf(parentRect);
        var reference = outer.Position + (_anchorMin + (_anchorMax - _anchorMin) * _pivot) * outer.Size;
        if (moved)
        {
            // Someone moved the transform itself: the move is the new anchored position. After a re-parent that
            // kept the world placement the local position is already relative to the new parent.
            var from = parentChanged ? reference : _anchorReference;
            _anchoredPosition = new Vector2(local.X, local.Y) - from;
        }

        var size = (_anchorMax - _anchorMin) * outer.Size + _sizeDelta;
        var rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        if (rect != _rect)
        {
            _rect = rect;
            _rectVersion++;
        }

        _anchorReference = reference;
        _layoutParent = parent;
        _parentRectVersion = parentVersion;
        _dirty = false;
        var target = new Vector3(reference + _anchoredPosition, local.Z);
        _writtenLocal = target;
        _hasWritten = true;
        if (target != local)
            LocalPosition = target;
    }

    /// <summary>Sets the rectangle of a canvas root: the screen in canvas units, centred on the screen.</summary>
    internal void SetDrivenRoot(Vector2 size, Vector3 worldCentre, float scale)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.Zero;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = size;
        _anchoredPosition = Vector2.Zero;
        var rect = new Rect(-size.X / 2, -size.Y / 2, size.X, size.Y);
        if (rect != _rect)
        {
            _rect = rect;
            _rectVersion++;
        }

        if (Position != worldCentre)
            Position = worldCentre;
        if (Rotation != Quaternion.Identity)
            Rotation = Quaternion.Identity;
        var parentScale = Parent?.LossyScale ?? Vector3.One;
        var localScale = new Vector3(SafeDivide(scale, parentScale.X), SafeDivide(scale, parentScale.Y), 1f);
        if (LocalScale != localScale)
            LocalScale = localScale;
        _layoutParent = Parent;
        _writtenLocal = LocalPosition;
        _hasWritten = true;
        _dirty = false;
    }

    private static float SafeDivide(float a, float b) => b == 0 ? a : a / b;

    private Rect ParentRect() => ParentRectOf(Parent as RectTransform);

    private static Rect ParentRectOf(RectTransform? parent)
    {
        if (parent is null)
            return default; // a rectangle under a plain transform is placed from its parent's origin
        parent.EnsureLayout();
        return parent._rect;
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        if (field == value && !_dirty)
            return;
        EnsureLayout();
        field = value;
        Invalidate();
    }

    /// <summary>Re-lays this rectangle out now, and its children when its size changed.</summary>
    private void Invalidate()
    {
        _dirty = true;
        var before = _rectVersion;
        EnsureLayoutFromParent();
        if (_rectVersion != before)
            RelayoutChildren(this);
    }

    // Children follow at once so plain transform reads (world positions of knobs, markers) stay right.
    private static void RelayoutChildren(Transform t)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i) is RectTransform child)
            {
                var before = child._rectVersion;
                child.EnsureLayoutFromParent();
                if (child._rectVersion != before)
                    RelayoutChildren(child);
            }
        }
    }

    public override string ToString() => $"RectTransform({Name})";
}
