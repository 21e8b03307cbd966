/*
 * Tells whether a GuiCommand describes a box, label or button.
 */
namespace Ringlet.Engine.UI;

public enum GuiCommandKind
{
    Box = 0,
    Label = 1,
    Button = 2,
}
