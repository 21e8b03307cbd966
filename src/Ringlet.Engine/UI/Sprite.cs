using System.Numerics;

namespace Ringlet.Engine.UI;

/// <summary>
/// A picture cut from a <see cref="Texture"/>: its pixel rectangle (origin at the texture's top-left), a pivot
/// (fraction of the picture, y up), nine-slice borders in pixels (left, bottom, right, top) and how many pixels
/// make one canvas unit at 100 (the usual scale).
/// </summary>
public sealed class Sprite : IAsset
{
    public Sprite(Texture texture, Rect? rect = null, Vector2? pivot = null, Vector4 border = default,
        float pixelsPerUnit = 100f, string name = "")
    {
        ArgumentNullException.ThrowIfNull(texture);
        var r = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        if (r.Width <= 0 || r.Height <= 0 || r.X < 0 || r.Y < 0 || r.XMax > texture.Width || r.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), r, $"the sprite rectangle must lie inside the {texture.Width} x {texture.Height} texture");
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > r.Width || border.Y + border.W > r.Height)
            throw new ArgumentOutOfRangeException(nameof(border), border, "nine-slice borders must be positive and fit the sprite");
        if (!(pixelsPerUnit > 0))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "pixels per unit must be positive");
        Texture = texture;
        Rect = r;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Border = border;
        PixelsPerUnit = pixelsPerUnit;
        Name = name;
    }

    public Texture Texture { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }

    /// <summary>Left, bottom, right, top borders in pixels.</summary>
    public Vector4 Border { get; }

    public float PixelsPerUnit { get; }
    public string Name { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>Texture coordinates of the picture's top-left corner (v grows downwards).</summary>
    public Vector2 UvTopLeft => new(Rect.X / Texture.Width, Rect.Y / Texture.Height);

    /// <summary>Texture coordinates of the picture's bottom-right corner.</summary>
    public Vector2 UvBottomRight => new(Rect.XMax / Texture.Width, Rect.YMax / Texture.Height);

    public override string ToString() => $"Sprite({Name})";
}
