namespace Ringlet.Engine.UI;

/// <summary>
/// A graphic in drawing order (first drawn first) with the state its canvas groups give it: the alpha to multiply
/// in and whether it may catch the pointer.
/// </summary>
public readonly record struct UiDrawItem(Graphic Graphic, Canvas Canvas, float Alpha, bool BlocksRaycasts);
