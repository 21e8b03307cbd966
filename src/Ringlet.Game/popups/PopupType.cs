/*
 * Keys by which PopupController matches a request to a registered popup.
 */
namespace Game.PopupSystem;

public enum PopupType
{
    None = 0,
    Settings = 1,
    RateUs = 2,
    LevelMap = 3,
}
