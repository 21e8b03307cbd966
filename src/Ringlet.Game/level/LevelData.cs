using Game.LevelTools;
using Helpers.Config;

namespace Game.Level;

/// <summary>The runtime record of the level being played.</summary>
public sealed class LevelData
{
    public LevelData(ConfigData? config, int level, int initialCoinAmount)
    {
        Config = config;
        Level = level;
        InitialCoinAmount = initialCoinAmount;
    }

    public ConfigData? Config { get; }
    public int Level;
    public List<LevelMechanicData> Mechanics = new();
    public LevelContentData? LevelContentData;
    public int UsedMoves;
    public int RemainingMoves;
    public bool Failed;
    public int InitialCoinAmount;
    public MechanicController? NextMechanicToUnlock;
    public int InitialProgress;
    public int FinalProgress;

    /// <summary>What the level is played for; <see cref="Level"/> is the level shown (the replayed one on a replay).</summary>
    public PlayMode Mode;

    /// <summary>The daily puzzle being played, with its proven minimum; none outside <see cref="PlayMode.Daily"/>.</summary>
    public DailyLevel? Daily;

    /// <summary>The first content object, if it is the merge mechanic's.</summary>
    public MergeMechanicContent? MergeMechanicContent =>
        LevelContentData is { MechanicContents.Count: > 0 } record ? record.MechanicContents[0] as MergeMechanicContent : null;

    public int CoinClaimAmount => (Config?.EconomyConfig ?? new EconomyConfig()).CoinClaimAmount;

    public int RewardedMaxMultiplier => (Config?.EconomyConfig ?? new EconomyConfig()).RewardedMaxMultiplier;
}
