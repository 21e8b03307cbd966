using System.Globalization;
using Game.UI;
using Helpers.UI;
using Ringlet.Engine;

namespace Game.PopupSystem;

/// <summary>
/// One tile of the level map: a level's number and its stars, the player's own level highlighted. The map reuses a
/// few tiles for whichever rows are in view, so a tile is bound to a level again as the map scrolls.
/// </summary>
public sealed class LevelMapCell : Component
{
    [SerializeField] internal ButtonBase _button = null!;
    [SerializeField] internal Image _background = null!;
    [SerializeField] internal Text _number = null!;
    [SerializeField] internal Image[] _stars = [];
    [SerializeField] internal GameObject _starsRow = null!;
    [SerializeField] internal GameObject _currentMark = null!;
    [SerializeField] internal GameObject _playText = null!;

    private LevelMapPopup? _map;
    private readonly Action _clicked;

    public LevelMapCell() => _clicked = Clicked;

    /// <summary>The level shown; 0 while the tile is not in use.</summary>
    public int Level { get; private set; }

    public ButtonBase Button => _button;

    internal void Attach(LevelMapPopup map)
    {
        _map = map;
        _button.OnClickEvent.SubscribeOnce += _clicked;
    }

    /// <summary>Shows <paramref name="level"/> with <paramref name="stars"/> (0: won before stars were kept, or not won yet).</summary>
    internal void Bind(int level, int stars, bool current)
    {
        if (level != Level)
        {
            Level = level;
            _number.Content = level.ToString(CultureInfo.CurrentCulture);
            // The layout report and the keyboard focus know a tile by its level.
            _button.GameObject.Name = "Level" + level.ToString(CultureInfo.InvariantCulture) + "Button";
        }
        _background.Color = current ? UiPalette.Gold : stars > 0 ? UiPalette.Purple : UiPalette.Blue;
        _number.OutlineColor = current ? UiPalette.GoldDark : UiBuilder.Darken(_background.Color, 0.5f);
        _currentMark.SetActive(current);
        _playText.SetActive(current);
        _starsRow.SetActive(!current);
        for (var i = 0; i < _stars.Length; i++)
            _stars[i].Color = i < stars ? UiPalette.Gold : new Color(1, 1, 1, 0.28f);
    }

    private void Clicked()
    {
        if (Level > 0)
            _map?.Choose(Level);
    }
}
