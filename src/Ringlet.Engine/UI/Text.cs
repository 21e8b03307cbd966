using System.Numerics;

namespace Ringlet.Engine.UI;

/// <summary>
/// A line (or lines, split at '\n') of text on the rectangle in the game's TrueType font: size in canvas units,
/// nine-way alignment, optional bold, outline and drop shadow for the casual-game look. Text overflows its
/// rectangle unless <see cref="Wrap"/> breaks it at spaces.
/// </summary>
public sealed class Text : Graphic
{
    [SerializeField] private string _content = "";
    [SerializeField] private float _fontSize = 40f;
    [SerializeField] private TextAnchor _alignment = TextAnchor.MiddleCenter;
    [SerializeField] private bool _bold;
    [SerializeField] private bool _wrap;
    [SerializeField] private float _lineSpacing = 1f;
    [SerializeField] private bool _outline;
    [SerializeField] private Color _outlineColor = Color.Black;
    [SerializeField] private float _outlineWidth = 4f;
    [SerializeField] private bool _shadow;
    [SerializeField] private Color _shadowColor = new(0f, 0f, 0f, 0.35f);
    [SerializeField] private Vector2 _shadowOffset = new(0f, -5f);

    /// <summary>The text shown; null shows nothing.</summary>
    public string Content
    {
        get => _content;
        set => Set(ref _content, value ?? "");
    }

    /// <summary>Height of a line's glyphs in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, float.IsNaN(value) ? 1f : Math.Max(1f, value));
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    public bool Bold
    {
        get => _bold;
        set => Set(ref _bold, value);
    }

    /// <summary>Breaks lines at spaces to fit the rectangle's width. Off by default.</summary>
    public bool Wrap
    {
        get => _wrap;
        set => Set(ref _wrap, value);
    }

    /// <summary>Line height as a multiple of the normal one.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, float.IsNaN(value) ? 1f : Math.Max(0.1f, value));
    }

    public bool Outline
    {
        get => _outline;
        set => _outline = value;
    }

    public Color OutlineColor
    {
        get => _outlineColor;
        set => _outlineColor = value;
    }

    /// <summary>Outline thickness in canvas units.</summary>
    public float OutlineWidth
    {
        get => _outlineWidth;
        set => _outlineWidth = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

    public bool Shadow
    {
        get => _shadow;
        set => _shadow = value;
    }

    public Color ShadowColor
    {
        get => _shadowColor;
        set => _shadowColor = value;
    }

    /// <summary>Shadow displacement in canvas units (y up).</summary>
    public Vector2 ShadowOffset
    {
        get => _shadowOffset;
        set => _shadowOffset = value;
    }
}
