/*
 * Turns an image's settings into a flat list of vertices, three per triangle, with y growing
 * upwards. Build reads the image, settles its rectangle and texture corners, then hands over to
 * the sliced or filled builder or adds one plain quad. Horizontal and vertical fills are a smaller
 * quad, while a radial fill is a fan of triangles worked out in a unit square and then stretched
 * onto the rectangle. No state is kept between calls, and the caller's list is only appended to.
 */
using System.Numerics;

namespace Ringlet.Engine.UI;

/// <summary>
/// Builds the triangles of an <see cref="Image"/> in its rectangle's local units: simple, nine-sliced and filled
/// (horizontal, vertical, radial 360). Radial fills sweep from the middle of their origin edge around the centre;
/// the angle is the fill amount times 360° measured in the rectangle's own proportions, so a quarter fill covers
/// exactly one quadrant whatever the aspect.
/// </summary>
public static class ImageGeometry
{
    /// <summary>Appends triangles (three vertices each) to <paramref name="triangles"/>.</summary>
    public static void Build(Image image, List<UiVertex> triangles)
    {
        var rect = image.RectTransform.Rect;
        // An empty rectangle adds nothing; this also keeps the divisions by width and height
        // further down away from zero.
        if (rect.Width <= 0 || rect.Height <= 0)
            return;
        var sprite = image.Sprite;
        // Without a sprite the texture coordinates span the full 0 to 1 range.
        var uvTopLeft = sprite?.UvTopLeft ?? Vector2.Zero;
        var uvBottomRight = sprite?.UvBottomRight ?? Vector2.One;

        switch (image.Type)
        {
            // A sliced image with no sprite or no border fails this guard and falls to the default
            // case, where it becomes one stretched quad.
            case ImageType.Sliced when sprite is { HasBorder: true }:
                BuildSliced(rect, sprite, image.PixelsPerUnitMultiplier, image.FillCenter, triangles);
                break;
            case ImageType.Filled:
                // The rectangle is fitted before filling, so the fill amount is a share of the
                // visible sprite and not of the whole rectangle.
                rect = image.PreserveAspect && sprite is not null ? FitAspect(rect, sprite, image.RectTransform.Pivot) : rect;
                BuildFilled(rect, uvTopLeft, uvBottomRight, image.FillMethod, image.FillOrigin, image.FillClockwise, image.FillAmount, triangles);
                break;
            default:
                // The type is tested again because borderless sliced images land here too, and
                // they ignore PreserveAspect.
                rect = image.PreserveAspect && sprite is not null && image.Type == ImageType.Simple
                    ? FitAspect(rect, sprite, image.RectTransform.Pivot)
                    : rect;
                AddQuad(triangles, rect, rect, uvTopLeft, uvBottomRight);
                break;
        }
    }

    /// <summary>The largest rectangle of the sprite's proportions inside <paramref name="rect"/>, placed by the pivot.</summary>
    public static Rect FitAspect(Rect rect, Sprite sprite, Vector2 pivot)
    {
        var spriteRatio = sprite.Rect.Width / sprite.Rect.Height;
        var rectRatio = rect.Width / rect.Height;
        // A relatively wider sprite keeps the full width and loses height: 200x100 in a 100x100
        // rectangle gives h = 50, and a pivot Y of 0.5 leaves 25 units below it.
        if (spriteRatio > rectRatio)
        {
            var h = rect.Width / spriteRatio;
            return new Rect(rect.X, rect.Y + (rect.Height - h) * pivot.Y, rect.Width, h);
        }

        var w = rect.Height * spriteRatio;
        return new Rect(rect.X + (rect.Width - w) * pivot.X, rect.Y, w, rect.Height);
    }

    /// <summary>The filled part of a rectangle; texture coordinates follow the full rectangle.</summary>
    public static void BuildFilled(Rect rect, Vector2 uvTopLeft, Vector2 uvBottomRight, FillMethod method, FillOrigin origin,
        bool clockwise, float amount, List<UiVertex> triangles)
    {
        // NaN would pass through Clamp and both comparisons below and end up in the vertex
        // positions, so it counts as an empty fill.
        amount = float.IsNaN(amount) ? 0f : Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f)
            return;
        if (amount >= 1f)
        {
            AddQuad(triangles, rect, rect, uvTopLeft, uvBottomRight);
            return;
        }

        switch (method)
        {
            case FillMethod.Horizontal:
            {
                var w = rect.Width * amount;
                // Only Right anchors to the right edge; every other origin, Top included, fills
                // from the left.
                var part = origin == FillOrigin.Right
                    ? new Rect(rect.XMax - w, rect.Y, w, rect.Height)
                    : new Rect(rect.X, rect.Y, w, rect.Height);
                AddQuad(triangles, part, rect, uvTopLeft, uvBottomRight);
                break;
            }
            case FillMethod.Vertical:
            {
                var h = rect.Height * amount;
                // Top keeps the upper edge fixed because YMax is the top; every other origin fills
                // from the bottom.
                var part = origin == FillOrigin.Top
                    ? new Rect(rect.X, rect.YMax - h, rect.Width, h)
                    : new Rect(rect.X, rect.Y, rect.Width, h);
                AddQuad(triangles, part, rect, uvTopLeft, uvBottomRight);
                break;
            }
            default:
                BuildRadial(rect, uvTopLeft, uvBottomRight, origin, clockwise, amount, triangles);
                break;
        }
    }

    /// <summary>
    /// Fans triangles around the centre, from the origin edge's middle through each corner the
    /// sweep passes to the sweep's end. Top, clockwise, amount 0.5 passes (1, 1) and (1, -1) and
    /// ends at (0, -1): three triangles.
    /// </summary>
    private static void BuildRadial(Rect rect, Vector2 uvTopLeft, Vector2 uvBottomRight, FillOrigin origin, bool clockwise,
        float amount, List<UiVertex> triangles)
    {
        // Work in the square [-1, 1]²: the start direction points at the middle of the origin edge.
        var start = origin switch
        {
            FillOrigin.Top => new Vector2(0, 1),
            FillOrigin.Right => new Vector2(1, 0),
            FillOrigin.Bottom => new Vector2(0, -1),
            _ => new Vector2(-1, 0),
        };
        var sweep = amount * MathF.Tau;
        // With y upwards a positive angle turns anticlockwise, so a clockwise sweep needs the
        // negative sign.
        var sign = clockwise ? -1f : 1f;
        var centre = ToRect(rect, Vector2.Zero);
        var previous = ToRect(rect, start);

        // Corners of the square lie 45° + k·90° from the start direction.
        for (var k = 0; k < 4; k++)
        {
            var cornerAngle = MathF.PI / 4 + k * MathF.PI / 2;
            // Stopping on equality too avoids a triangle of no area when the sweep ends exactly on
            // a corner, as at amount 0.125.
            if (cornerAngle >= sweep)
                break;
            var corner = ToRect(rect, OnSquare(Rotate(start, sign * cornerAngle)));
            AddTriangle(triangles, rect, uvTopLeft, uvBottomRight, centre, previous, corner);
            previous = corner;
        }

        var end = ToRect(rect, OnSquare(Rotate(start, sign * sweep)));
        AddTriangle(triangles, rect, uvTopLeft, uvBottomRight, centre, previous, end);
    }

    /// <summary>Nine-slice triangles of <paramref name="sprite"/> over <paramref name="rect"/>; borders shrink to fit a small rectangle.</summary>
    public static void BuildSliced(Rect rect, Sprite sprite, float multiplier, bool fillCenter, List<UiVertex> triangles)
    {
        // A 20 pixel border at 200 pixels per unit and multiplier 1 becomes 10 local units.
        var unitsPerPixel = 100f / (sprite.PixelsPerUnit * multiplier);
        var b = sprite.Border * unitsPerPixel; // left, bottom, right, top in local units
        // Opposite borders shrink by one factor, so they meet without overlapping: 30 and 10 in a
        // width of 20 become 15 and 5.
        if (b.X + b.Z > rect.Width)
        {
            var s = rect.Width / (b.X + b.Z);
            b.X *= s;
            b.Z *= s;
        }

        if (b.Y + b.W > rect.Height)
        {
            var s = rect.Height / (b.Y + b.W);
            b.Y *= s;
            b.W *= s;
        }

        var tw = (float)sprite.Texture.Width;
        var th = (float)sprite.Texture.Height;
        var uvTl = sprite.UvTopLeft;
        var uvBr = sprite.UvBottomRight;
        Span<float> xs = [rect.X, rect.X + b.X, rect.XMax - b.Z, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + b.Y, rect.YMax - b.W, rect.YMax];
        // Texture cuts use the unscaled pixel border, so a shrunken corner still shows its whole
        // artwork. The vs values run from bottom to top to match ys, which is why they start at
        // the bottom-right corner's Y.
        Span<float> us = [uvTl.X, uvTl.X + sprite.Border.X / tw, uvBr.X - sprite.Border.Z / tw, uvBr.X];
        Span<float> vs = [uvBr.Y, uvBr.Y - sprite.Border.Y / th, uvTl.Y + sprite.Border.W / th, uvTl.Y];
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !fillCenter)
                    continue;
                // Skips columns and rows without size, left by a zero border or by borders that
                // use up the whole rectangle.
                if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j])
                    continue;
                var bl = new UiVertex(new Vector2(xs[i], ys[j]), new Vector2(us[i], vs[j]));
                var tl = new UiVertex(new Vector2(xs[i], ys[j + 1]), new Vector2(us[i], vs[j + 1]));
                var tr = new UiVertex(new Vector2(xs[i + 1], ys[j + 1]), new Vector2(us[i + 1], vs[j + 1]));
                var br = new UiVertex(new Vector2(xs[i + 1], ys[j]), new Vector2(us[i + 1], vs[j]));
                triangles.Add(bl);
                triangles.Add(tl);
                triangles.Add(tr);
                triangles.Add(bl);
                triangles.Add(tr);
                triangles.Add(br);
            }
        }
    }

    /// <summary>A quad covering <paramref name="part"/>, its texture coordinates taken from where it lies in <paramref name="full"/>.</summary>
    private static void AddQuad(List<UiVertex> triangles, Rect part, Rect full, Vector2 uvTopLeft, Vector2 uvBottomRight)
    {
        // Corners are mapped against the full rectangle, so a partial fill crops the texture
        // instead of squeezing it.
        var bl = Vertex(full, uvTopLeft, uvBottomRight, new Vector2(part.X, part.Y));
        var tl = Vertex(full, uvTopLeft, uvBottomRight, new Vector2(part.X, part.YMax));
        var tr = Vertex(full, uvTopLeft, uvBottomRight, new Vector2(part.XMax, part.YMax));
        var br = Vertex(full, uvTopLeft, uvBottomRight, new Vector2(part.XMax, part.Y));
        triangles.Add(bl);
        triangles.Add(tl);
        triangles.Add(tr);
        triangles.Add(bl);
        triangles.Add(tr);
        triangles.Add(br);
    }

    private static void AddTriangle(List<UiVertex> triangles, Rect full, Vector2 uvTopLeft, Vector2 uvBottomRight,
        Vector2 a, Vector2 b, Vector2 c)
    {
        triangles.Add(Vertex(full, uvTopLeft, uvBottomRight, a));
        triangles.Add(Vertex(full, uvTopLeft, uvBottomRight, b));
        triangles.Add(Vertex(full, uvTopLeft, uvBottomRight, c));
    }

    /// <summary>
    /// Interpolates the texture position from where p lies in the full rectangle, which must have a
    /// non-zero size. Y is flipped: the rectangle's bottom takes uvBottomRight.Y and its top
    /// uvTopLeft.Y.
    /// </summary>
    private static UiVertex Vertex(Rect full, Vector2 uvTopLeft, Vector2 uvBottomRight, Vector2 p)
    {
        var u = (p.X - full.X) / full.Width;
        var v = (p.Y - full.Y) / full.Height;
        var uv = new Vector2(uvTopLeft.X + u * (uvBottomRight.X - uvTopLeft.X), uvBottomRight.Y + v * (uvTopLeft.Y - uvBottomRight.Y));
        return new UiVertex(p, uv);
    }

    /// <summary>
    /// Turns anticlockwise for positive angles; (0, 1) turned by -45° gives about (0.71, 0.71).
    /// </summary>
    private static Vector2 Rotate(Vector2 v, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    /// <summary>Pushes a direction out to the boundary of the square [-1, 1]².</summary>
    private static Vector2 OnSquare(Vector2 direction)
    {
        // Dividing by the larger component puts it at exactly 1 or -1, so (0.71, 0.71) becomes the
        // corner (1, 1).
        var m = MathF.Max(MathF.Abs(direction.X), MathF.Abs(direction.Y));
        return m <= 0 ? Vector2.Zero : direction / m;
    }

    /// <summary>
    /// Maps -1 to the left or bottom edge, 0 to the middle and 1 to the right or top edge. Each
    /// axis scales separately, so the square's corners land on the rectangle's corners whatever its
    /// aspect.
    /// </summary>
    private static Vector2 ToRect(Rect rect, Vector2 square) =>
        new(rect.X + (square.X + 1f) * 0.5f * rect.Width, rect.Y + (square.Y + 1f) * 0.5f * rect.Height);
}
