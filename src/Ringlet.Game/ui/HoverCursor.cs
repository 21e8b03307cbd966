using Game.Ring;
using Helpers.UI;
using Ringlet.Engine;

namespace Game.UI;

/// <summary>
/// Shows the pointing hand while the mouse is over something a click would act on: a clickable button, or a finger
/// that takes taps now. (The buttons light up themselves; the fingers' own hover look is theirs.)
/// </summary>
public sealed class HoverCursor : Component
{
    public static HoverCursor Start(World world)
    {
        if (world.FindObjectOfType<HoverCursor>() is { } running)
            return running;
        var go = new GameObject("HoverCursor");
        world.DontDestroyOnLoad(go);
        return go.AddComponent<HoverCursor>();
    }

    protected override void LateUpdate() => World.Platform.Cursor = OverSomethingClickable() ? MouseCursor.PointingHand : MouseCursor.Default;

    protected override void OnDisable() => World.Platform.Cursor = MouseCursor.Default;

    private bool OverSomethingClickable()
    {
        var input = World.Input;
        if (!input.MousePresent)
            return false;
        var ui = World.Ui;
        var commands = ui.Gui.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            if (commands[i].Kind == GuiCommandKind.Button && commands[i].Rect.Contains(ui.Gui.PointerPosition))
                return true;
        }
        if (ui.Pointer.PointerCurrentRaycast.GameObject is { } over)
        {
            var button = over.GetComponentInParent<ButtonBase>();
            return button is { Enable: true, IsActiveAndEnabled: true } && !IsBlocked();
        }
        if (ui.PointerOverUi || !GameConstants.IsInputActive)
            return false;
        return World.Physics.RaycastFromScreen(input.MousePosition, out var hit) &&
               hit.Collider.GameObject.GetComponentInParent<RingGroupController>() is { isActive: true };
    }

    // A button ignores the pointer while something other than a clicked button holds the selection (an advertisement).
    private bool IsBlocked()
    {
        var selected = World.Ui.EventSystem.CurrentSelected;
        return selected is not null && selected.GetComponent<ButtonBase>() is null;
    }
}
