/*
 * Checks the triangles that ImageGeometry produces for filled, sliced and aspect-preserving
 * images, and the argument checks of Texture and Sprite. The fill tests pass a rectangle and
 * texture corners straight to BuildFilled, while the sliced and aspect tests set up an Image on a
 * fixture canvas and pass it to Build. Both write a flat vertex list in which three consecutive
 * entries form a triangle. The tests judge that list by area, centroid, extents and texture
 * coordinates, so most of them do not depend on how a shape is split into triangles.
 */
using System.Numerics;

namespace Ringlet.Engine.Tests.UI;

public class ImageGeometryTests
{
    /// <summary>
    /// Centred on the origin, so the sign of a centroid coordinate tells the side directly. It
    /// spans x -100..100 and y -50..50, an area of 20000, and is deliberately not square so that
    /// angle and area can differ.
    /// </summary>
    private static readonly Rect Full = new(-100, -50, 200, 100);

    /// <summary>
    /// Radial fills sweep linearly in angle from the middle of the origin edge; areas are fractions of the rectangle and
    /// the centroid's quadrant shows which way the sweep went.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Top, true, 0.125f, 0.125f, 1, 1)]
    [InlineData(FillOrigin.Top, true, 0.0625f, 0.0517767f, 1, 1)] // 22.5° is less than a sixteenth of the area
    [InlineData(FillOrigin.Top, true, 0.25f, 0.25f, 1, 1)]
    [InlineData(FillOrigin.Top, false, 0.25f, 0.25f, -1, 1)]
    [InlineData(FillOrigin.Right, true, 0.25f, 0.25f, 1, -1)]
    [InlineData(FillOrigin.Bottom, true, 0.25f, 0.25f, -1, -1)]
    [InlineData(FillOrigin.Left, true, 0.25f, 0.25f, -1, 1)]
    [InlineData(FillOrigin.Top, true, 0.5f, 0.5f, 1, 0)]
    [InlineData(FillOrigin.Top, true, 0.75f, 0.75f, 0, 0)]
    [InlineData(FillOrigin.Top, true, 1f, 1f, 0, 0)]
    public void Radial_fill_covers_the_swept_part_of_the_rectangle(FillOrigin origin, bool clockwise, float fill, float area,
        int xSide, int ySide)
    {
        // The angle is measured as if the rectangle were a square. At 0.125 the sweep is 45° and
        // ends in the corner (100, 50): a triangle of 100 * 50 / 2 = 2500, or 0.125 of the area.
        // At 0.0625 it is 22.5° and meets the top edge at 100 * tan 22.5° = 41.42, giving 41.42 *
        // 50 / 2 = 1035.5, or 0.0518.
        var triangles = new List<UiVertex>();
        ImageGeometry.BuildFilled(Full, Vector2.Zero, Vector2.One, FillMethod.Radial360, origin, clockwise, fill, triangles);

        var (covered, centroid) = AreaAndCentroid(triangles);
        Assert.Equal(area, covered / (Full.Width * Full.Height), 1e-4f);
        // A side of 0 means that the axis is not checked, as for a half or full fill, where the
        // centroid lies on the axis and rounding decides its sign.
        if (xSide != 0)
            Assert.Equal(xSide, Math.Sign(centroid.X));
        if (ySide != 0)
            Assert.Equal(ySide, Math.Sign(centroid.Y));
        // Vertices on an edge may land slightly outside through rounding, which Near allows for.
        Assert.All(triangles, v => Assert.True(Full.Contains(v.Position) || Near(Full, v.Position), $"{v.Position} outside"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void An_empty_fill_draws_nothing(float fill)
    {
        // NaN needs its own case because every ordered comparison with it is false, so a plain
        // test for fill <= 0 would let it through.
        var triangles = new List<UiVertex>();
        ImageGeometry.BuildFilled(Full, Vector2.Zero, Vector2.One, FillMethod.Radial360, FillOrigin.Top, true, fill, triangles);
        Assert.Empty(triangles);
    }

    [Fact]
    public void Radial_texture_coordinates_follow_the_full_rectangle_with_v_down()
    {
        var triangles = new List<UiVertex>();
        ImageGeometry.BuildFilled(Full, new Vector2(0.5f, 0f), new Vector2(1f, 0.5f), FillMethod.Radial360, FillOrigin.Top, true, 0.25f, triangles);
        // Texture coordinates span 0.5..1 across and 0..0.5 down. The top middle lies halfway
        // across at v 0, so (0.75, 0), and the centre lies halfway both ways, so (0.75, 0.25),
        // even though only a quarter is drawn.
        var topMiddle = triangles.First(v => Vector2.Distance(v.Position, new Vector2(0, 50)) < 1e-3f);
        var centre = triangles.First(v => v.Position.Length() < 1e-3f);
        Assert.Equal(new Vector2(0.75f, 0f), topMiddle.Uv);
        Assert.Equal(new Vector2(0.75f, 0.25f), centre.Uv);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, -100f, -50f, -40f, 50f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 40f, -50f, 100f, 50f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, -100f, -50f, 100f, -20f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, -100f, 20f, 100f, 50f)]
    public void Linear_fills_cut_the_rectangle_from_their_origin(FillMethod method, FillOrigin origin, float x0, float y0, float x1, float y1)
    {
        var triangles = new List<UiVertex>();
        ImageGeometry.BuildFilled(Full, Vector2.Zero, Vector2.One, method, origin, true, 0.3f, triangles);
        // One quad of two triangles. A fill of 0.3 keeps 60 of the 200 width or 30 of the 100
        // height: from the left x runs -100..-40, from the top y runs 20..50.
        Assert.Equal(6, triangles.Count);
        Assert.Equal(new Vector2(x0, y0), new Vector2(triangles.Min(v => v.Position.X), triangles.Min(v => v.Position.Y)), new Vector2Comparer());
        Assert.Equal(new Vector2(x1, y1), new Vector2(triangles.Max(v => v.Position.X), triangles.Max(v => v.Position.Y)), new Vector2Comparer());
        // The picture is cut, not squeezed: texture coordinates match the positions.
        Assert.All(triangles, v => Assert.Equal((v.Position.X + 100) / 200, v.Uv.X, 1e-5f));
    }

    [Theory]
    [InlineData(300f, 200f, true, 9, new[] { -150f, -106f, 106f, 150f })]
    [InlineData(60f, 200f, true, 6, new[] { -30f, 0f, 30f })] // too narrow: the side borders shrink to meet, no middle column
    [InlineData(300f, 200f, false, 8, new[] { -150f, -106f, 106f, 150f })]
    public void Sliced_images_keep_their_corners(float width, float height, bool fillCenter, int quads, float[] xs)
    {
        var ui = new UiFixture();
        var image = UiObjects.Create<Image>("Panel", ui.Canvas().Transform);
        image.RectTransform.SizeDelta = new Vector2(width, height);
        image.Sprite = ProceduralSprites.RoundedRectangle; // 44 px borders at 100 pixels per unit
        image.Type = ImageType.Sliced;
        image.FillCenter = fillCenter;

        var triangles = new List<UiVertex>();
        ImageGeometry.Build(image, triangles);

        // Three columns by three rows give 9 quads, or 8 without the centre. At width 60 the two
        // 44-wide borders do not fit, so each shrinks to 30, they meet at x 0, and 2 * 3 = 6 quads
        // remain.
        Assert.Equal(quads * 6, triangles.Count);
        Assert.Equal(xs, triangles.Select(v => v.Position.X).Distinct().Order().ToArray());
        // The inner edge of the border stays at 44/96 in the texture even when the border is drawn
        // narrower.
        var cornerUv = 44f / 96f;
        Assert.Contains(triangles, v => Math.Abs(v.Uv.X - cornerUv) < 1e-5f);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_and_a_missing_sprite_fills_the_rectangle()
    {
        var ui = new UiFixture();
        var image = UiObjects.Create<Image>("Icon", ui.Canvas().Transform);
        image.RectTransform.SizeDelta = new Vector2(100, 100);
        image.Sprite = new Sprite(new Texture(64, 32));
        image.PreserveAspect = true;

        var triangles = new List<UiVertex>();
        ImageGeometry.Build(image, triangles);
        // A 64 × 32 sprite is twice as wide as high, so in a 100 × 100 rectangle it becomes 100 ×
        // 50 and y runs -25..25.
        Assert.Equal((-50f, 50f, -25f, 25f), (triangles.Min(v => v.Position.X), triangles.Max(v => v.Position.X),
            triangles.Min(v => v.Position.Y), triangles.Max(v => v.Position.Y)));

        image.Sprite = null;
        // Emptied so that the next check sees only vertices of the second build.
        triangles.Clear();
        ImageGeometry.Build(image, triangles);
        Assert.Equal(-50f, triangles.Min(v => v.Position.Y));
    }

    [Fact]
    public void Sprites_and_textures_refuse_impossible_shapes()
    {
        var texture = new Texture(10, 10);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture(0, 4));
        Assert.Throws<ArgumentException>(() => new Texture(2, 2, new byte[3]));
        // The sprite's rectangle would reach 15 in a texture of 10, and the borders in the next
        // case add up to 12 of 10.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(texture, new Rect(5, 5, 10, 10)));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(texture, border: new Vector4(6, 0, 6, 0)));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(texture, pixelsPerUnit: 0));
    }

    /// <summary>
    /// Sums triangle areas and averages their centres weighted by area. Overlapping triangles count
    /// twice, so an overlap shows up as too large an area. The vertex count must be a multiple of
    /// three; an empty list gives zero for both.
    /// </summary>
    private static (float Area, Vector2 Centroid) AreaAndCentroid(List<UiVertex> triangles)
    {
        var area = 0f;
        var weighted = Vector2.Zero;
        for (var i = 0; i < triangles.Count; i += 3)
        {
            var a = triangles[i].Position;
            var b = triangles[i + 1].Position;
            var c = triangles[i + 2].Position;
            // Half the cross product of two edges; the absolute value makes the winding order
            // irrelevant.
            var t = MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
            area += t;
            weighted += (a + b + c) / 3 * t;
        }
        return (area, area > 0 ? weighted / area : Vector2.Zero);
    }

    private static bool Near(Rect r, Vector2 p) =>
        p.X >= r.X - 1e-3f && p.X <= r.XMax + 1e-3f && p.Y >= r.Y - 1e-3f && p.Y <= r.YMax + 1e-3f;
}
