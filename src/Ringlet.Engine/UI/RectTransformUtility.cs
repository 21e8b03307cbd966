using System.Numerics;

namespace Ringlet.Engine.UI;

/// <summary>
/// Conversions between screen pixels (origin lower-left), canvas units and UI rectangles. Every canvas is a
/// screen-space overlay, so a screen point is looked up straight along the view axis.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>The point of the rectangle's plane under a screen point, in world space (screen pixels); false when the plane is edge-on.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector3 worldPoint)
    {
        rect.EnsureLayout();
        var normal = Vector3.Transform(Vector3.UnitZ, rect.Rotation);
        var denominator = normal.Z;
        if (MathF.Abs(denominator) < 1e-6f)
        {
            worldPoint = default;
            return false;
        }

        var origin = new Vector3(screenPoint, 0f);
        var t = Vector3.Dot(normal, rect.Position - origin) / denominator;
        worldPoint = origin + new Vector3(0, 0, t);
        return true;
    }

    /// <summary>The screen point in the rectangle's local units (relative to its pivot).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, out var world))
        {
            localPoint = default;
            return false;
        }

        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>Whether a screen point lies on the rectangle (edges included).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && rect.Rect.Contains(local);

    /// <summary>
    /// A viewport point (0..1 on both axes) in the canvas's units relative to its centre:
    /// ((vx − 0.5) · W, (vy − 0.5) · H, 0) with W × H the canvas rectangle.
    /// </summary>
    public static Vector3 ViewportToCanvasPosition(Canvas canvas, Vector3 viewportPosition)
    {
        var size = canvas.RectTransform.Rect.Size;
        return new Vector3((viewportPosition.X - 0.5f) * size.X, (viewportPosition.Y - 0.5f) * size.Y, 0f);
    }

    /// <summary>A screen point in the canvas's units relative to its centre.</summary>
    public static Vector3 ScreenToCanvasPosition(Canvas canvas, Vector2 screenPosition)
    {
        var platform = canvas.World.Platform;
        var viewport = new Vector3(screenPosition.X / Math.Max(1, platform.ScreenWidth), screenPosition.Y / Math.Max(1, platform.ScreenHeight), 0f);
        return ViewportToCanvasPosition(canvas, viewport);
    }

    /// <summary>A world point in the canvas's units relative to its centre, projected by <paramref name="camera"/>.</summary>
    public static Vector3 WorldToCanvasPosition(Canvas canvas, Vector3 worldPosition, IViewportProjector camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return ViewportToCanvasPosition(canvas, camera.WorldToViewportPoint(worldPosition));
    }

    /// <summary>
    /// Whether <paramref name="point"/> lies inside the rectangle's world corners: x between the top-left and top-right
    /// corners, y between the bottom-left and top-right corners, bounds included.
    /// </summary>
    public static bool IsPointInsideOfRectTransform(Vector3 point, RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return point.X >= corners[1].X && point.X <= corners[2].X && point.Y >= corners[0].Y && point.Y <= corners[2].Y;
    }

    /// <summary>The scale factor of the canvas that holds <paramref name="component"/> (1 outside any canvas).</summary>
    public static float GetCanvasScaleFactor(Component component) =>
        component.GameObject.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
}
