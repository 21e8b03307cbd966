using System.Globalization;
using System.Numerics;
using Game.Level;
using Game.LevelTools;
using Game.UI;
using Helpers;
using Helpers.Config;
using Helpers.UI;
using Helpers.User;
using Ringlet.Engine;

namespace Game.PopupSystem;

/// <summary>
/// The level map: every level up to the player's own, each with its stars, in a scrolling grid that opens on the
/// player's level (highlighted), and the day's puzzle above it. An earlier level is replayed for stars; the player's
/// own level goes back to it; the daily puzzle is offered once it is proven. Scrolls with the wheel, a drag, and
/// Page Up / Page Down / Home / End, and follows the keyboard's focus from tile to tile. A handful of tiles is reused
/// for the rows in view (each row keeps its tiles while it is in view), so any number of levels costs the same;
/// covers above and below the grid hide the rows as they scroll out.
/// </summary>
public sealed class LevelMapPopup : PopupBase, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const int Columns = 5;
    public const float ColumnPitch = 168f;
    public const float RowPitch = 200f;

    /// <summary>Room above the first row and below the last.</summary>
    private const float Padding = 24f;

    /// <summary>Canvas units the wheel scrolls per notch.</summary>
    private const float WheelStep = 160f;

    [SerializeField] internal RectTransform _viewport = null!;
    [SerializeField] internal List<LevelMapCell> _cells = new();
    [SerializeField] internal ButtonBase _dailyButton = null!;
    [SerializeField] internal Image _dailyBackground = null!;
    [SerializeField] internal Text _dailyTitle = null!;
    [SerializeField] internal Text _dailyDetail = null!;
    [SerializeField] internal Text _dailyDay = null!;
    [SerializeField] internal Text _starsText = null!;

    private LevelManager _levelManager = null!;
    private PlayerRecords _records = null!;
    private DailyPuzzles _dailies = null!;
    private GameConfigManager _gameConfigManager = null!;
    private int _playerLevel;
    private int _rows;
    private double _scroll;
    private double _target;
    private bool _dragging;
    private int _followedLevel;
    private int _boundFirstRow = -1;
    private DailyStatus? _shownDaily;
    private DateOnly _shownDay;
    private bool _shownPaid;
    private readonly Action _dailyClicked;

    public LevelMapPopup() => _dailyClicked = DailyClicked;

    public override PopupType Type => PopupType.LevelMap;

    /// <summary>The player's own level as the map was opened: the last tile.</summary>
    public int PlayerLevel => _playerLevel;

    /// <summary>How far the grid is scrolled, in canvas units from its top.</summary>
    public double Scroll => _scroll;

    /// <summary>The furthest the grid scrolls.</summary>
    public double MaxScroll => Math.Max(0, _rows * RowPitch + 2 * Padding - _viewport.SizeDelta.Y);

    public IReadOnlyList<LevelMapCell> Cells => _cells;

    public ButtonBase DailyButton => _dailyButton;

    [Inject]
    public void OnInject(LevelManager levelManager, PlayerRecords records, DailyPuzzles dailies, GameConfigManager gameConfigManager)
    {
        _levelManager = levelManager;
        _records = records;
        _dailies = dailies;
        _gameConfigManager = gameConfigManager;
    }

    public override void Initialize()
    {
        base.Initialize();
        foreach (var cell in _cells)
            cell.Attach(this);
        _dailyButton.OnClickEvent.SubscribeOnce += _dailyClicked;
        // Today's puzzle is made on a worker from the start, so it is ready long before the map is opened.
        _dailies.Today(out _);
    }

    public override void Present(PopupRequest request)
    {
        _playerLevel = Math.Clamp(_levelManager.PlayerLevel, 1, LevelRecords.MaxLevel);
        _rows = (_playerLevel + Columns - 1) / Columns;
        _boundFirstRow = -1;
        _followedLevel = 0;
        _shownDaily = null;
        // Open with the player's own level in the middle of the view.
        var row = (_playerLevel - 1) / Columns;
        _scroll = _target = Math.Clamp(Padding + row * RowPitch + RowPitch / 2 - _viewport.SizeDelta.Y / 2, 0, MaxScroll);
        _starsText.Content = _records.Levels.TotalStars(_playerLevel).ToString("N0", CultureInfo.CurrentCulture);
        Layout();
        RefreshDaily();
        base.Present(request);
    }

    /// <summary>Scrolls to <paramref name="scroll"/> canvas units from the top (kept within the grid).</summary>
    public void ScrollTo(double scroll)
    {
        _scroll = _target = Math.Clamp(scroll, 0, MaxScroll);
        Layout();
    }

    /// <summary>A tile was chosen: an earlier level is replayed, the player's own is played.</summary>
    internal void Choose(int level)
    {
        if (!IsVisible || _dragging)
            return;
        Dismiss(null);
        var data = _levelManager.CurrentLevelData;
        if (level < _playerLevel)
            _levelManager.PlayReplay(level);
        else if (data is not { Mode: PlayMode.Progress })
            _levelManager.PlayProgress();
        // Choosing the level already being played only closes the map.
    }

    protected override void Update()
    {
        if (!GameObject.ActiveInHierarchy)
            return;
        if (IsVisible)
        {
            ReadScrollInput();
            FollowFocus();
        }
        if (!_dragging && Math.Abs(_target - _scroll) > 0.5)
        {
            // Eases towards the target, the same feel at any frame rate.
            var k = 1 - MathF.Exp(-14f * World.Time.UnscaledDeltaTime);
            _scroll += (_target - _scroll) * k;
            Layout();
        }
        RefreshDaily();
    }

    private void ReadScrollInput()
    {
        var input = World.Input;
        var step = 0.0;
        if (input.ScrollDelta != 0)
            step -= input.ScrollDelta * WheelStep;
        if (input.GetKeyDown(Key.PageDown))
            step += _viewport.SizeDelta.Y - RowPitch;
        if (input.GetKeyDown(Key.PageUp))
            step -= _viewport.SizeDelta.Y - RowPitch;
        if (input.GetKeyDown(Key.Home))
            _target = 0;
        if (input.GetKeyDown(Key.End))
            _target = MaxScroll;
        if (step != 0)
            _target = Math.Clamp(_target + step, 0, MaxScroll);
    }

    /// <summary>
    /// A tile that takes the keyboard's focus is scrolled to keep a row of room above and below it, so the arrows can
    /// always move on to the next row (tiles beyond the view take no focus). Only when the focus moves: the wheel
    /// still scrolls freely.
    /// </summary>
    private void FollowFocus()
    {
        var focused = 0;
        foreach (var cell in _cells)
        {
            if (cell.Button.IsFocused && cell.GameObject.ActiveSelf)
                focused = cell.Level;
        }
        if (focused == _followedLevel)
            return;
        _followedLevel = focused;
        if (focused == 0)
            return;
        var top = Padding + (focused - 1) / Columns * RowPitch;
        var least = top + 2 * RowPitch - _viewport.SizeDelta.Y;
        var most = Math.Max(least, top - RowPitch);
        _target = Math.Clamp(Math.Clamp(_target, least, most), 0, MaxScroll);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = IsVisible;
        _target = _scroll;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging)
            return;
        // Screen pixels to canvas units: the viewport's height on screen against its height on the canvas.
        Span<Vector3> corners = stackalloc Vector3[4];
        _viewport.GetWorldCorners(corners);
        var onScreen = corners[1].Y - corners[0].Y;
        var scale = onScreen > 0 ? _viewport.SizeDelta.Y / onScreen : 1f;
        _scroll = _target = Math.Clamp(_scroll + eventData.Delta.Y * scale, 0, MaxScroll);
        Layout();
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    /// <summary>
    /// Places the rows in view and binds the tiles that came into view; the rest are put away. Row r always uses the
    /// pool's row r mod (pool rows), so a row keeps its tiles (and a focused tile its level) while it stays in view.
    /// </summary>
    private void Layout()
    {
        var viewHeight = _viewport.SizeDelta.Y;
        var poolRows = _cells.Count / Columns;
        var firstRow = (int)Math.Max(0, Math.Floor((_scroll - Padding) / RowPitch));
        var rebind = firstRow != _boundFirstRow;
        _boundFirstRow = firstRow;
        for (var i = 0; i < poolRows; i++)
        {
            var row = firstRow + i;
            var slot = row % poolRows;
            // Positions are taken relative to the first row in view, so a long map keeps them exact.
            var top = Padding + (row - firstRow) * RowPitch - (_scroll - firstRow * RowPitch);
            var inView = row < _rows && top < viewHeight && top + RowPitch > 0;
            for (var column = 0; column < Columns; column++)
            {
                var cell = _cells[slot * Columns + column];
                var level = row * Columns + column + 1;
                var shown = inView && level <= _playerLevel;
                if (cell.GameObject.ActiveSelf != shown)
                    cell.GameObject.SetActive(shown);
                if (!shown)
                    continue;
                var rect = (RectTransform)cell.Transform;
                rect.AnchoredPosition = new Vector2((column - (Columns - 1) / 2f) * ColumnPitch, -(float)(top + RowPitch / 2));
                if (rebind || cell.Level != level)
                    BindCell(cell, level);
            }
        }
    }

    private void BindCell(LevelMapCell cell, int level)
    {
        var stars = _records.Levels.TryGet(level, _playerLevel, out var record) ? record.Stars : 0;
        cell.Bind(level, stars, level == _playerLevel);
    }

    // ---- the daily puzzle ----

    private void RefreshDaily()
    {
        var status = _dailies.Today(out var daily);
        var today = _dailies.Calendar.Today;
        var paid = _records.Daily.IsPaid(today);
        if (status == _shownDaily && today == _shownDay && paid == _shownPaid)
            return;
        _shownDaily = status;
        _shownDay = today;
        _shownPaid = paid;

        _dailyDay.Content = today.Day.ToString(CultureInfo.InvariantCulture);
        var streak = _records.Daily.StreakOn(today);
        var streakText = streak > 0 ? " · streak " + streak.ToString("N0", CultureInfo.CurrentCulture) : string.Empty;
        _dailyTitle.Content = "Daily puzzle · " + today.ToString("ddd d MMM", CultureInfo.InvariantCulture);
        _dailyDetail.Content = status switch
        {
            DailyStatus.Making => "Making today's puzzle...",
            DailyStatus.None => "No puzzle today",
            _ when paid => "Done today" + StarsText(_records.Daily.LastDate == today ? _records.Daily.Stars : 0) + streakText,
            _ => "Win it for +" + Reward.ToString("N0", CultureInfo.CurrentCulture) + " coins" + streakText,
        };
        _dailyButton.Enable = status == DailyStatus.Ready;
        _dailyBackground.Color = status == DailyStatus.Ready ? UiPalette.Green : UiPalette.Grey;
    }

    private int Reward => (_gameConfigManager.GetConfig()?.EconomyConfig ?? new EconomyConfig()).DailyReward;

    private static string StarsText(int stars) => stars switch
    {
        1 => " · 1 star",
        2 or 3 => " · " + stars.ToString(CultureInfo.InvariantCulture) + " stars",
        _ => string.Empty,
    };

    private void DailyClicked()
    {
        if (!IsVisible || _dragging || _dailies.Today(out var daily) != DailyStatus.Ready)
            return;
        Dismiss(null);
        _levelManager.PlayDaily(daily!);
    }
}
