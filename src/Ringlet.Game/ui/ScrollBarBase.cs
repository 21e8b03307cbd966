/*
 * Keeps a 0–1 value and the handle's place in step: assigning Value places the handle from the
 * number, while a drag works the number out from the pointer, then places the handle the same way.
 * Both paths measure the bar's world corners afresh, so a moved or resized bar is picked up at the
 * next one. Assigning Value does not raise OnValueChanged; a drag does.
 */
using System.Numerics;
using Ringlet.Engine;

namespace Helpers.UI;

/// <summary>A handle that slides along its bar, from the top-right corner (0) to the bottom-left one (1).</summary>
public sealed class ScrollBarBase : Component, IDragHandler
{
    [SerializeField] internal Transform? _scrollbarHandler;
    private float _value;
    private Vector3 _topPoint;
    private Vector3 _bottomPoint;

    /// <summary>Called with the value after every drag.</summary>
    public Action<float>? OnValueChanged;

    public float Value
    {
        get => _value;
        set
        {
            // Math.Clamp lets NaN through, so NaN is turned into 0 first.
            _value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Refresh();
        }
    }

    private void MeasureCorners()
    {
        if (Transform is not RectTransform rect)
            return;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        _topPoint = corners[2];
        _bottomPoint = corners[0];
    }

    private void Refresh()
    {
        MeasureCorners();
        if (_scrollbarHandler is null)
            return;
        _scrollbarHandler.Position = _topPoint + (_bottomPoint - _topPoint) * _value;
        // Must follow the world placement, which would overwrite this local Y.
        _scrollbarHandler.LocalPosition = _scrollbarHandler.LocalPosition with { Y = 0f };
    }

    public void OnDrag(PointerEventData eventData)
    {
        try
        {
            if (eventData.PointerCurrentRaycast.GameObject?.Transform is not RectTransform over || _scrollbarHandler is null)
                return;
            if (!RectTransformUtility.ScreenPointToWorldPointInRectangle(over, eventData.Position, out var point))
                return;
            var handle = _scrollbarHandler.Position;
            point = new Vector3(handle.X, point.Y, handle.Z);
            MeasureCorners();
            var length = Vector3.Distance(_topPoint, _bottomPoint);
            // With the top at (0, 100), bottom at (0, 0) and point at (0, 75), 25 / 100 gives
            // 0.25; a bar of no length gives 0 without dividing.
            _value = length > 0f ? Math.Clamp(Vector3.Distance(_topPoint, point) / length, 0f, 1f) : 0f;
            Refresh();
            OnValueChanged?.Invoke(_value);
        }
        catch (Exception e)
        {
            // A drag must never take the screen down; the bar simply stays where it was.
            LogManager.LogWarning(this, "Drag ignored: " + e.Message);
        }
    }
}
