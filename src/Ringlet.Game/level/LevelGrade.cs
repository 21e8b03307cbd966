namespace Game.Level;

/// <summary>
/// The grade of one won level: the stars its moves earned against its proven minimum (0 when the win took no move,
/// which grades nothing), the best it had before, and for a daily puzzle the reward paid (0 after the first win of
/// the day) and the streak.
/// </summary>
public sealed record LevelGrade(
    int Level,
    PlayMode Mode,
    int Stars,
    int UsedMoves,
    int MinimumMoves,
    int PreviousStars,
    int DailyReward,
    int Streak)
{
    public bool IsPerfect => Stars == Game.LevelTools.StarRating.MaxStars;
}
