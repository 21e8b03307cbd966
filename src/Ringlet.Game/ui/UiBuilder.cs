using System.Numerics;
using Helpers.UI;
using Ringlet.Engine;

namespace Game.UI;

/// <summary>
/// The small vocabulary the screen factories lay their objects out with: canvases with a safe area, panels with
/// soft shadows, labels with outlines, icons and buttons. Positions are canvas units of the 1080 × 1920 reference.
/// </summary>
internal static class UiBuilder
{
    /// <summary>Corner radius of <see cref="ProceduralSprites.RoundedRectangle"/> in its pixels.</summary>
    private const float RoundedSpriteRadius = 36f;

    /// <summary>Corner radius of the <see cref="UiSprites"/> buttons in their pixels.</summary>
    private const float ButtonSpriteRadius = 46f;

    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>
    /// A screen canvas on a new root object (made inactive, so nothing wakes before the caller has set every field)
    /// and, when asked, its safe-area child that the content goes into.
    /// </summary>
    public static (Canvas Canvas, RectTransform Content) Canvas(string name, int sortingOrder, bool safeArea = true)
    {
        var canvas = UiObjects.CreateCanvas(name, sortingOrder);
        canvas.GameObject.SetActive(false);
        if (!safeArea)
            return (canvas, canvas.RectTransform);
        var content = UiObjects.CreateStretched(SafeArea.ChildName, canvas.Transform);
        canvas.GameObject.AddComponent<SafeArea>();
        return (canvas, content);
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rect = UiObjects.Create(name, parent);
        rect.SetAnchors(anchor, anchor);
        rect.Pivot = pivot ?? Centre;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    public static RectTransform Stretched(string name, Transform parent) => UiObjects.CreateStretched(name, parent);

    /// <summary>A full-screen colour that catches the pointer (a dimmer or a backdrop).</summary>
    public static Image Backdrop(string name, Transform parent, Color color)
    {
        var rect = Stretched(name, parent);
        rect.SetSiblingIndex(0); // behind everything else of its parent
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A rounded panel of <paramref name="radius"/> corner units.</summary>
    public static Image Panel(string name, Transform parent, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        float radius = 56f, Vector2? pivot = null)
    {
        var image = Rect(name, parent, anchor, position, size, pivot).GameObject.AddComponent<Image>();
        image.Sprite = ProceduralSprites.RoundedRectangle;
        image.Type = ImageType.Sliced;
        image.PixelsPerUnitMultiplier = RoundedSpriteRadius / MathF.Max(1f, radius);
        image.Color = color;
        return image;
    }

    /// <summary>A soft shadow for a panel of <paramref name="size"/>, a little below it; add it before the panel.</summary>
    public static Image Shadow(Transform parent, Vector2 anchor, Vector2 position, Vector2 size, float alpha = 0.35f)
    {
        var image = Rect("Shadow", parent, anchor, position + new Vector2(0, -16), size + new Vector2(70, 70)).GameObject.AddComponent<Image>();
        image.Sprite = UiSprites.Shadow;
        image.Type = ImageType.Sliced;
        image.Color = UiPalette.Shadow with { A = alpha };
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A white card with a soft shadow under it.</summary>
    public static Image Card(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, float radius = 64f)
    {
        Shadow(parent, anchor, position, size);
        return Panel(name, parent, UiPalette.Panel, anchor, position, size, radius);
    }

    public static Text Label(string name, Transform parent, string content, float fontSize, Color color,
        Vector2 anchor, Vector2 position, Vector2 size, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = Rect(name, parent, anchor, position, size).GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A label in the casual-game style: white, bold, dark outline and a soft drop shadow.</summary>
    public static Text Title(string name, Transform parent, string content, float fontSize, Vector2 anchor, Vector2 position,
        Vector2 size, Color? outline = null)
    {
        var text = Label(name, parent, content, fontSize, Color.White, anchor, position, size);
        text.Bold = true;
        Outlined(text, outline ?? UiPalette.Outline, MathF.Max(3f, fontSize * 0.07f));
        return text;
    }

    public static Text Outlined(Text text, Color outline, float width)
    {
        text.Outline = true;
        text.OutlineColor = outline;
        text.OutlineWidth = width;
        text.Shadow = true;
        text.ShadowColor = new Color(0.1f, 0.05f, 0.25f, 0.35f);
        text.ShadowOffset = new Vector2(0, -MathF.Max(3f, width));
        return text;
    }

    public static Image Icon(string name, Transform parent, Sprite sprite, Color color, Vector2 anchor, Vector2 position, float size)
    {
        var image = Rect(name, parent, anchor, position, new Vector2(size, size)).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// A button: its own object carries the picture that is pressed and shrinks (so the picture can be swapped
    /// on the button itself); the caller adds icons and texts under it.
    /// </summary>
    public static T Button<T>(string name, Transform parent, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        Sprite? sprite = null, bool shrink = true, Vector2? pivot = null) where T : ButtonBase, new()
    {
        var rect = Rect(name, parent, anchor, position, size, pivot);
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite ?? UiSprites.Button;
        image.Type = ImageType.Sliced;
        image.PixelsPerUnitMultiplier = ButtonSpriteRadius / MathF.Max(1f, MathF.Min(size.Y * 0.42f, size.X * 0.5f));
        image.Color = color;
        var button = rect.GameObject.AddComponent<T>();
        if (shrink)
            button.AnimationObject = rect;
        return button;
    }

    /// <summary>A button with a centred caption.</summary>
    public static T CaptionButton<T>(string name, Transform parent, string caption, Color color, Vector2 anchor, Vector2 position,
        Vector2 size, float fontSize = 60f, Sprite? sprite = null) where T : ButtonBase, new()
    {
        var button = Button<T>(name, parent, color, anchor, position, size, sprite);
        var text = Label("Caption", button.Transform, caption, fontSize, Color.White, Centre, new Vector2(0, 6), size);
        text.Bold = true;
        Outlined(text, Darken(color, 0.55f), 4f);
        return button;
    }

    /// <summary>A round icon button (settings, reset, close).</summary>
    public static ButtonBase IconButton(string name, Transform parent, Sprite icon, Color color, Vector2 anchor, Vector2 position,
        float size, Vector2? pivot = null)
    {
        var button = Button<ButtonBase>(name, parent, color, anchor, position, new Vector2(size, size), pivot: pivot);
        Icon("Icon", button.Transform, icon, Color.White, Centre, new Vector2(0, 5), size * 0.58f);
        return button;
    }

    public static Color Darken(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>Activates the roots the factory made (their components wake now, or with the scene being built).</summary>
    public static void Activate(params Component[] roots)
    {
        foreach (var root in roots)
            root.GameObject.SetActive(true);
    }
}
