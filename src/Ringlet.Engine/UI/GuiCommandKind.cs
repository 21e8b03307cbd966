namespace Ringlet.Engine;

public enum GuiCommandKind
{
    Box = 0,
    Label = 1,
    Button = 2,
}
