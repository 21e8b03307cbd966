using System.Numerics;
using Ringlet.Engine;

namespace Helpers.UI;

/// <summary>
/// Where a button is on screen and whether a player could click it now: shown (its objects active, its canvases
/// on), clickable (<see cref="ButtonBase.Enable"/>), and the topmost thing at its centre, under no dimmer, cover,
/// popup or overlay. What the layout report, the keyboard focus and the autoplay bot agree on.
/// </summary>
public static class ButtonScreen
{
    /// <summary>The button's rectangle as drawn, in screen pixels (origin lower-left), its press and pop animations included.</summary>
    public static bool TryGetRect(ButtonBase button, out Rect rect)
    {
        rect = default;
        if (button.IsDestroyed || button.Transform is not RectTransform transform)
            return false;
        Span<Vector3> corners = stackalloc Vector3[4];
        transform.GetWorldCorners(corners);
        var min = Vector3.Min(Vector3.Min(corners[0], corners[1]), Vector3.Min(corners[2], corners[3]));
        var max = Vector3.Max(Vector3.Max(corners[0], corners[1]), Vector3.Max(corners[2], corners[3]));
        rect = new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        return float.IsFinite(rect.Width) && float.IsFinite(rect.Height) && rect.Width >= 1f && rect.Height >= 1f;
    }

    /// <summary>Whether the button is on an active object under enabled canvases and visible canvas groups.</summary>
    public static bool IsShown(ButtonBase button)
    {
        if (button.IsDestroyed || !button.GameObject.ActiveInHierarchy)
            return false;
        for (var t = button.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (go.GetComponent<Canvas>() is { } canvas && (!canvas.Enabled || canvas.IsDestroyed))
                return false;
            if (go.GetComponent<CanvasGroup>() is { Enabled: true } group && (group.Alpha <= 0.01f || !group.BlocksRaycasts || !group.Interactable))
                return false;
        }
        return true;
    }

    /// <summary>Shown, enabled, and the first thing the pointer would meet at its centre; <paramref name="rect"/> is where it is.</summary>
    public static bool IsClickable(ButtonBase button, out Rect rect)
    {
        rect = default;
        if (!button.Enable || !IsShown(button) || !TryGetRect(button, out rect))
            return false;
        var world = button.World;
        var centre = rect.Center;
        if (world.Ui.Gui.Covers(centre))
            return false;
        var hit = world.Ui.Raycast(centre).GameObject;
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, button.Transform))
                return true;
        }
        return false;
    }

    /// <summary>The sorting order of the root canvas the button is drawn on (its screen's layer).</summary>
    public static int Layer(ButtonBase button) =>
        button.GameObject.GetComponentInParent<Canvas>() is { } canvas ? canvas.RootCanvas.SortingOrder : 0;
}
