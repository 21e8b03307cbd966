using System.Globalization;
using Game.Level;
using Helpers;
using Helpers.User;
using Ringlet.Engine;

namespace Game.PopupSystem;

/// <summary>
/// The settings popup's statistics: levels won, total stars, fusions, the longest cascade, hints and undos used, and
/// the daily streak. Filled in each time the popup opens.
/// </summary>
public sealed class StatisticsPanel : Component
{
    [SerializeField] internal Text _levelsWon = null!;
    [SerializeField] internal Text _totalStars = null!;
    [SerializeField] internal Text _fusions = null!;
    [SerializeField] internal Text _longestCascade = null!;
    [SerializeField] internal Text _hintsUsed = null!;
    [SerializeField] internal Text _undosUsed = null!;
    [SerializeField] internal Text _dailyStreak = null!;
    private PlayerRecords _records = null!;
    private LevelManager _levelManager = null!;

    [Inject]
    public void OnInject(PlayerRecords records, LevelManager levelManager)
    {
        _records = records;
        _levelManager = levelManager;
    }

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        // Not injected when made outside a scene.
        if (_records is null)
            return;
        var statistics = _records.Statistics;
        Show(_levelsWon, statistics.LevelsWon);
        Show(_totalStars, _records.Levels.TotalStars(_levelManager.PlayerLevel));
        Show(_fusions, statistics.Fusions);
        Show(_longestCascade, statistics.LongestCascade);
        Show(_hintsUsed, statistics.HintsUsed);
        Show(_undosUsed, statistics.UndosUsed);
        Show(_dailyStreak, _records.Daily.StreakOn(_records.Calendar.Today));
    }

    private static void Show(Text text, int value) => text.Content = value.ToString("N0", CultureInfo.CurrentCulture);
}
