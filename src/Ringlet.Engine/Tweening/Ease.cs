namespace Ringlet.Engine.Tweening;

/// <summary>Easing curves. Every curve maps 0 to 0 and 1 to 1; the back curves overshoot in between.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    InBack,
    OutBack,
    InOutBack,
}
