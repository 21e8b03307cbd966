namespace Ringlet.Engine.UI;

/// <summary>
/// One thing the immediate-mode GUI drew this frame, in screen pixels with the origin at the top-left (y down).
/// <see cref="Hovered"/> and <see cref="Pressed"/> tell a button's look; <see cref="Name"/> is a button's stable,
/// space-free name for scripts and keyboard focus (none for an unnamed one).
/// </summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, Rect Rect, string Text, int FontSize, Color Color, TextAnchor Alignment,
    bool Hovered, bool Pressed, string? Name = null);
