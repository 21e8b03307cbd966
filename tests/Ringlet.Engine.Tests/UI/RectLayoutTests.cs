/*
 * Checks how canvases scale to the screen and how rectangles resolve from anchors, offsets, pivots
 * and parents. Each test builds a headless world through UiFixture, places rectangles in canvas
 * units and compares the result mostly in screen pixels, where the origin is the lower-left corner
 * and one canvas unit covers ScaleFactor pixels. AssertCorners does this for unrotated rectangles,
 * with Vector2Comparer absorbing rounding. Unless a test sets them, anchors and pivots sit at the
 * centre, which the expected numbers rely on.
 */
using System.Numerics;

namespace Ringlet.Engine.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// Serves both as a scale factor difference and as a distance in pixels between world corners.
    /// </summary>
    private const float Tolerance = 1e-3f;

    /// <summary>The house canvas fits the whole 1080 × 1920 reference on the limiting side and grows along the other.</summary>
    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(540, 960, 0.5f)]
    [InlineData(720, 1280, 2f / 3f)]
    [InlineData(540, 1200, 0.5f)] // taller than the reference: room above and below
    [InlineData(1920, 1080, 0.5625f)] // landscape: room left and right
    [InlineData(800, 600, 0.3125f)]
    [InlineData(1200, 1920, 1f)]
    [InlineData(1080, 1080, 0.5625f)]
    public void The_house_scaler_fits_the_reference_on_the_limiting_side(int width, int height, float expected)
    {
        // The expected factor is the smaller of width / 1080 and height / 1920. For 540 × 1200
        // that is min(0.5, 0.625) = 0.5, which gives a canvas of 1080 × 2400 units: the width
        // matches the reference and the height has room to spare.
        var ui = new UiFixture(width, height);
        var canvas = ui.Canvas();
        Assert.Equal(expected, canvas.ScaleFactor, Tolerance);
        var size = canvas.RectTransform.Rect.Size;
        Assert.Equal(new Vector2(width, height) / expected, size, new Vector2Comparer());
        // These two checks together pin the fit: the first rejects a scale so large that the
        // reference is cut off, the second a scale so small that both sides have room left.
        Assert.True(size.X >= 1080 - 0.01f && size.Y >= 1920 - 0.01f, $"the reference must fit in {size}");
        Assert.True(MathF.Abs(size.X - 1080) < 0.01f || MathF.Abs(size.Y - 1920) < 0.01f, $"one side must be the reference's: {size}");
    }

    /// <summary>
    /// Matching blends the two ratios in logarithms, so at weight 0.5 the result is their geometric
    /// mean: 1920 × 1080 gives sqrt(16/9 × 9/16) = 1. An empty screen counted as 1 × 1 gives 1 /
    /// sqrt(1080 × 1920) = 1/1440 when matching, and the smaller ratio, 1/1920, when expanding.
    /// Shrink takes the larger ratio.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 0f, 1440, 1920, 4f / 3f)] // width only
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 1f, 1440, 1920, 1f)] // height only
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1920, 1080, 1f)] // the log blend cancels out
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.Shrink, 0f, 1920, 1080, 16f / 9f)]
    [InlineData(CanvasScaleMode.ConstantPixelSize, ScreenMatchMode.Expand, 0.5f, 540, 960, 1f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 0, 0, 0.00069444f)] // an empty screen counts as one pixel, never zero
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.Expand, 0f, 0, 0, 1f / 1920f)]
    public void Scaler_modes_and_degenerate_screens(CanvasScaleMode mode, ScreenMatchMode match, float weight, int width, int height,
        float expected)
    {
        var ui = new UiFixture(width, height);
        var canvas = ui.Canvas();
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        // The scaler is changed after the canvas exists and no frame is stepped, so reading
        // ScaleFactor must already reflect the new settings.
        scaler.ScaleMode = mode;
        scaler.ScreenMatchMode = match;
        scaler.MatchWidthOrHeight = weight;
        // The tolerance is tighter than the class's because the empty-screen factors are
        // themselves below 0.001, and a result of zero would otherwise pass.
        Assert.Equal(expected, canvas.ScaleFactor, 1e-4f);
        Assert.True(float.IsFinite(canvas.RectTransform.Rect.Width));
    }

    /// <summary>
    /// A stretched rectangle with offsets and a fixed one in the upper-right corner, checked through their world corners
    /// (screen pixels) on a portrait reference screen, a half-size one and a landscape one.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void Anchors_and_offsets_resolve_against_the_canvas(int width, int height)
    {
        var ui = new UiFixture(width, height);
        var canvas = ui.Canvas();
        var s = canvas.ScaleFactor;
        var c = canvas.RectTransform.Rect.Size;

        // OffsetMin runs from the lower-left anchor to the lower-left corner, OffsetMax from the
        // upper-right anchor to the upper-right corner, so negative values pull that corner
        // inwards. On the 1080 × 1920 screen the corners land at (108 + 10, 384 + 20) = (118, 404)
        // and (972 - 30, 960 - 40) = (942, 920).
        var stretched = UiObjects.Create("stretched", canvas.Transform);
        stretched.SetAnchors(new Vector2(0.1f, 0.2f), new Vector2(0.9f, 0.5f));
        stretched.OffsetMin = new Vector2(10, 20);
        stretched.OffsetMax = new Vector2(-30, -40);

        // With anchor and pivot both at the upper right, the position moves that corner and the
        // size grows down and left from it: the near corner is 20 units inside the canvas, the far
        // one 20 + 200 and 20 + 100.
        var corner = UiObjects.Create("corner", canvas.Transform);
        corner.AnchorMin = corner.AnchorMax = Vector2.One;
        corner.Pivot = Vector2.One;
        corner.AnchoredPosition = new Vector2(-20, -20);
        corner.SizeDelta = new Vector2(200, 100);

        AssertCorners(stretched, s * new Vector2(0.1f * c.X + 10, 0.2f * c.Y + 20), s * new Vector2(0.9f * c.X - 30, 0.5f * c.Y - 40));
        AssertCorners(corner, s * (c - new Vector2(220, 120)), s * (c - new Vector2(20, 20)));
        Assert.Equal(new Vector2(10, 20), stretched.OffsetMin, new Vector2Comparer());
        Assert.Equal(new Vector2(-30, -40), stretched.OffsetMax, new Vector2Comparer());
        // The size is the anchor span plus OffsetMax minus OffsetMin: 0.8 of the width less 40,
        // and 0.3 of the height less 60.
        Assert.Equal(new Vector2(0.8f * c.X - 40, 0.3f * c.Y - 60), stretched.Rect.Size, new Vector2Comparer());
    }

    [Fact]
    public void Bottom_strip_sized_in_screen_pixels_through_the_scale_factor()
    {
        // The white strip under the banner: anchored to the bottom edge, upper offset = pixels / scale factor.
        var ui = new UiFixture(540, 960);
        var canvas = ui.Canvas("BannerCanvas", 1);
        var strip = UiObjects.Create("WhiteBg", canvas.Transform);
        strip.SetAnchors(Vector2.Zero, new Vector2(1, 0));
        strip.OffsetMin = Vector2.Zero;
        // The factor here is 0.5, so 150 pixels become an offset of 300 units, which the canvas
        // scales back to 150 pixels.
        strip.OffsetMax = new Vector2(0, 150 / canvas.ScaleFactor);

        AssertCorners(strip, Vector2.Zero, new Vector2(540, 150));
    }

    [Fact]
    public void World_corners_follow_rotation_and_scale_and_inside_test_includes_edges()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var rect = UiObjects.Create("needle", canvas.Transform);
        // Scaled, the rectangle is 200 × 100 around the screen centre (540, 960). A quarter turn
        // sends an offset (x, y) to (-y, x), so the bottom-left offset (-100, -50) becomes (50,
        // -100) and lands at (590, 860).
        rect.SizeDelta = new Vector2(100, 50);
        rect.LocalScale = new Vector3(2, 2, 1);
        rect.LocalEulerAngles = new Vector3(0, 0, 90);

        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        // Bottom-left, top-left, top-right, bottom-right of the unrotated rectangle, turned a quarter anticlockwise.
        Vector3[] expected = [new(590, 860, 0), new(490, 860, 0), new(490, 1060, 0), new(590, 1060, 0)];
        for (var i = 0; i < 4; i++)
            Assert.True(Vector3.Distance(expected[i], corners[i]) < Tolerance, $"corner {i}: {corners[i]}");

        // Unrotated, it spans 490 to 590 across and 935 to 985 up. The first point is exactly its
        // upper-right corner, the second only a hundredth of a pixel beyond the right edge.
        var flat = UiObjects.Create("flat", canvas.Transform);
        flat.SizeDelta = new Vector2(100, 50);
        Assert.True(RectTransformUtility.IsPointInsideOfRectTransform(new Vector3(590, 985, 0), flat));
        Assert.False(RectTransformUtility.IsPointInsideOfRectTransform(new Vector3(590.01f, 960, 0), flat));
        // Both points would give the opposite answer if the rotation were ignored: the first lies
        // above the unturned needle, the second within its length.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rect, new Vector2(500, 1050)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rect, new Vector2(620, 960)));
    }

    /// <summary>
    /// The anchored position is the local position measured from the anchor. The anchor starts at
    /// (200, 200) from the panel's centre, so the child sits at (190, 190), and moving it by 5
    /// leaves (-5, -10). Resizing the panel moves the anchor to (300, 100), and the child must
    /// follow with that offset unchanged.
    /// </summary>
    [Fact]
    public void Moving_the_transform_directly_becomes_the_anchored_position_and_survives_a_parent_resize()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var panel = UiObjects.Create("panel", canvas.Transform);
        panel.SizeDelta = new Vector2(400, 400);
        var child = UiObjects.Create("child", panel);
        child.AnchorMin = child.AnchorMax = Vector2.One;
        child.AnchoredPosition = new Vector2(-10, -10);

        child.LocalPosition += new Vector3(5, 0, 0); // what a tween on the local position does
        Assert.Equal(new Vector2(-5, -10), child.AnchoredPosition);

        panel.SizeDelta = new Vector2(600, 200);
        Assert.Equal(new Vector3(300 - 5, 100 - 10, 0), child.LocalPosition);
        Assert.Equal(new Vector2(-5, -10), child.AnchoredPosition);
    }

    [Fact]
    public void Screen_resize_relays_the_canvas_out_on_the_next_frame()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var right = UiObjects.Create("right", canvas.Transform);
        right.AnchorMin = right.AnchorMax = new Vector2(1, 0.5f);
        right.Pivot = new Vector2(1, 0.5f);
        right.SizeDelta = new Vector2(100, 100);
        // This frame lays the canvas out at the first screen size, so the later step has to
        // replace a layout that is already in place.
        ui.Host.Step();

        ui.World.Platform.ScreenWidth = 540;
        ui.World.Platform.ScreenHeight = 960;
        ui.Host.Step();

        // The factor drops from 1 to 0.5, so the 100-unit square covers 50 pixels, still touching
        // the right edge and centred on half the height.
        AssertCorners(right, new Vector2(540 - 50, 480 - 25), new Vector2(540, 480 + 25));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_place_or_the_anchored_position(bool worldPositionStays)
    {
        // The item's world x is 540 - 300 + 10 = 250. Keeping that place under the other parent,
        // whose centre is at 840, needs an anchored x of 250 - 840 = -590. Keeping the anchored
        // position moves the item to 850 instead.
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var a = UiObjects.Create("a", canvas.Transform);
        a.SizeDelta = new Vector2(200, 200);
        a.AnchoredPosition = new Vector2(-300, 0);
        var b = UiObjects.Create("b", canvas.Transform);
        b.SizeDelta = new Vector2(200, 200);
        b.AnchoredPosition = new Vector2(300, 0);
        var item = UiObjects.Create("item", a);
        item.SizeDelta = new Vector2(50, 50);
        item.AnchoredPosition = new Vector2(10, 20);
        var worldBefore = item.Position;

        item.SetParent(b, worldPositionStays);

        if (worldPositionStays)
        {
            Assert.Equal(worldBefore, item.Position);
            Assert.Equal(new Vector2(-590, 20), item.AnchoredPosition);
        }
        else
        {
            Assert.Equal(new Vector2(10, 20), item.AnchoredPosition);
            Assert.Equal(new Vector3(540 + 300 + 10, 960 + 20, 0), item.Position);
        }
    }

    [Fact]
    public void A_cloned_panel_lays_out_in_its_new_parent()
    {
        var ui = new UiFixture(540, 960);
        var canvas = ui.Canvas();
        var template = ui.World.CreateTemplate("Panel", static go => new RectTransform(go));
        var panel = (RectTransform)template.Transform;
        // The template is stretched before it has a canvas to fill, so the clone can take its size
        // only from the parent given to Instantiate.
        panel.Stretch();
        var badge = UiObjects.Create("badge", panel);
        badge.AnchorMin = badge.AnchorMax = new Vector2(0, 1);
        badge.Pivot = new Vector2(0, 1);
        badge.SizeDelta = new Vector2(100, 60);
        badge.AnchoredPosition = new Vector2(40, -40);

        var clone = ui.World.Instantiate(template, canvas.Transform);

        var cloneBadge = (RectTransform)clone.Transform.GetChild(0);
        AssertCorners((RectTransform)clone.Transform, Vector2.Zero, new Vector2(540, 960));
        // The badge hangs from the upper-left corner. At factor 0.5 its 40-unit inset becomes 20
        // pixels and its 100 × 60 size becomes 50 × 30, so it reaches from 940 down to 910.
        AssertCorners(cloneBadge, new Vector2(20, 960 - 50), new Vector2(70, 960 - 20));
    }

    [Fact]
    public void Viewport_and_screen_points_convert_to_canvas_units_around_its_centre()
    {
        var ui = new UiFixture(540, 960);
        var canvas = ui.Canvas();
        // The canvas is 1080 × 1920 units, so a viewport point is (0.75 - 0.5) × 1080 = 270 across
        // and (0.25 - 0.5) × 1920 = -480 up. The incoming depth of 5 is dropped.
        Assert.Equal(new Vector3(270, -480, 0), RectTransformUtility.ViewportToCanvasPosition(canvas, new Vector3(0.75f, 0.25f, 5)));
        Assert.Equal(new Vector3(-540, 960, 0), RectTransformUtility.ScreenToCanvasPosition(canvas, new Vector2(0, 960)));
        Assert.Equal(new Vector3(0, 0, 0), RectTransformUtility.WorldToCanvasPosition(canvas, new Vector3(7, 8, 9), new CentreProjector()));
    }

    [Fact]
    public void Graphics_and_canvases_refuse_a_plain_transform_with_a_clear_message()
    {
        var ui = new UiFixture();
        var plain = new GameObject("plain");
        var e = Assert.Throws<InvalidOperationException>(() => plain.AddComponent<Image>());
        Assert.Contains("needs a RectTransform", e.Message);
        // Zero is refused on assignment, since sizes in canvas units come from dividing by the
        // factor.
        Assert.Throws<ArgumentOutOfRangeException>(() => ui.Canvas().ScaleFactor = 0);
    }

    /// <summary>
    /// GetWorldCorners fills the array in the order bottom-left, top-left, top-right, bottom-right.
    /// Only x and y are compared, and the two mixed corners hold only for a rectangle that isn't
    /// rotated.
    /// </summary>
    private static void AssertCorners(RectTransform rect, Vector2 min, Vector2 max)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        var comparer = new Vector2Comparer();
        Assert.Equal(min, new Vector2(corners[0].X, corners[0].Y), comparer);
        Assert.Equal(new Vector2(min.X, max.Y), new Vector2(corners[1].X, corners[1].Y), comparer);
        Assert.Equal(max, new Vector2(corners[2].X, corners[2].Y), comparer);
        Assert.Equal(new Vector2(max.X, min.Y), new Vector2(corners[3].X, corners[3].Y), comparer);
    }

    /// <summary>
    /// Puts every world point at the viewport's centre, so the conversion must give zero whatever
    /// the input, and the depth of 10 must not leak into the result.
    /// </summary>
    private sealed class CentreProjector : IViewportProjector
    {
        public Vector3 WorldToViewportPoint(Vector3 worldPosition) => new(0.5f, 0.5f, 10);
    }
}

/// <summary>
/// Treats vectors closer than 0.002 as equal. Such near-equality has no consistent hash finer than
/// a constant, because two equal vectors must share one.
/// </summary>
internal sealed class Vector2Comparer : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 2e-3f;
    public int GetHashCode(Vector2 v) => 0;
}
