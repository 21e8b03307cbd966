using Ringlet.Engine;

namespace Helpers.UI;

/// <summary>
/// The buttons of a world that are on active objects, in the order they became active. The layout report and the
/// keyboard focus find every screen's buttons here, so a new screen's buttons take part without being listed.
/// </summary>
public sealed class ButtonDirectory
{
    private readonly List<ButtonBase> _buttons = new();

    public static ButtonDirectory Of(World world) => world.Slots.Get<ButtonDirectory>();

    public IReadOnlyList<ButtonBase> Buttons => _buttons;

    internal void Add(ButtonBase button)
    {
        if (!_buttons.Contains(button))
            _buttons.Add(button);
    }

    internal void Remove(ButtonBase button) => _buttons.Remove(button);
}
