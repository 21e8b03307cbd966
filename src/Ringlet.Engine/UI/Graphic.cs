using System.Numerics;

namespace Ringlet.Engine.UI;

/// <summary>
/// Something a canvas draws on a <see cref="RectTransform"/>: a colour tint and whether the pointer can hit it.
/// Transparent graphics still catch the pointer when they are raycast targets.
/// </summary>
public abstract class Graphic : Component
{
    [SerializeField] private Color _color = Color.White;
    [SerializeField] private bool _raycastTarget = true;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Whether the pointer hits this graphic (and is then kept from what lies behind it).</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    public RectTransform RectTransform => Transform as RectTransform ??
                                          throw new InvalidOperationException(
                                              $"{GetType().Name} on '{Name}' needs a RectTransform: create its object with UiObjects.Create.");

    /// <summary>The nearest canvas above (or on) this object, or null outside any canvas.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>Changes whenever the shape of what is drawn changes (not the colour): renderers rebuild on it.</summary>
    public int Version { get; private set; }

    /// <summary>Whatever the renderer keeps for this graphic (built geometry, measured text).</summary>
    public object? RendererCache { get; set; }

    /// <summary>Whether the screen point lies on this graphic's rectangle.</summary>
    public virtual bool Raycast(Vector2 screenPoint) => RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint);

    protected internal override void Awake()
    {
        if (Transform is not global::Ringlet.Engine.UI.RectTransform rect)
        {
            throw new InvalidOperationException(
                $"{GetType().Name} on '{Name}' needs a RectTransform: create its object with UiObjects.Create.");
        }
        rect.EnsureLayout(); // a fresh clone is placed in its new parent before anyone reads its position
    }

    protected void MarkChanged() => Version++;

    /// <summary>Assigns <paramref name="value"/> and bumps <see cref="Version"/> when it differs.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        Version++;
    }
}
