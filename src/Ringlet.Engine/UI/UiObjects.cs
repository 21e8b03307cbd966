using System.Numerics;

namespace Ringlet.Engine.UI;

/// <summary>Creates UI objects: game objects whose transform is a <see cref="RectTransform"/>.</summary>
public static class UiObjects
{
    private static readonly Func<GameObject, Transform> RectFactory = static go => new RectTransform(go);

    /// <summary>A UI object under <paramref name="parent"/> (or at the scene root), 100 × 100 around its parent's centre.</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var rect = (RectTransform)new GameObject(name, RectFactory, parent).Transform;
        rect.EnsureLayout(); // placed at once, so plain transform reads are right before the first frame
        return rect;
    }

    /// <summary>A UI object with a component of type <typeparamref name="T"/>.</summary>
    public static T Create<T>(string name, Transform? parent = null) where T : Component, new() =>
        Create(name, parent).GameObject.AddComponent<T>();

    /// <summary>A UI object that fills its parent.</summary>
    public static RectTransform CreateStretched(string name, Transform? parent)
    {
        var rect = Create(name, parent);
        rect.Stretch();
        return rect;
    }

    /// <summary>
    /// A screen-space overlay canvas with the house scaler: reference 1080 × 1920, matched on the limiting side, so a
    /// layout authored on the reference fits whole in any window (a wide window adds room left and right, a tall one
    /// above and below).
    /// </summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0, Transform? parent = null)
    {
        var rect = Create(name, parent);
        var scaler = rect.GameObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        var canvas = rect.GameObject.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }
}
