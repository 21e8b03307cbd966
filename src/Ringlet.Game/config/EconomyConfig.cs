using Newtonsoft.Json;

namespace Helpers.Config;

/// <summary>
/// Prices, rewards and multipliers. A key missing from the JSON keeps its default; a value outside its range reads
/// as its default (<see cref="Bounds"/>, where each key's range and default live).
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class EconomyConfig
{
    /// <summary>Prices and rewards are at most this many coins.</summary>
    public const int MaxCoins = 1_000_000;

    /// <summary>Each economy key with its range and default: a new setting is a field here and a row there.</summary>
    public static readonly ValueBounds<EconomyConfig> Bounds = new ValueBounds<EconomyConfig>(GameConfigManager.EconomyConfigKey)
        .Int("move_price", 0, MaxCoins, 300, e => e.MovePrice, (e, v) => e.MovePrice = v)
        .Int("reset_price", 0, MaxCoins, 100, e => e.ResetPrice, (e, v) => e.ResetPrice = v)
        .Int("number_of_moves_to_take", 1, 99, 5, e => e.NumberOfMovesToTake, (e, v) => e.NumberOfMovesToTake = v)
        .Int("coin_claim_amount", 0, MaxCoins, 50, e => e.CoinClaimAmount, (e, v) => e.CoinClaimAmount = v)
        .Int("rewarded_max_multiplier", 1, 10, 4, e => e.RewardedMaxMultiplier, (e, v) => e.RewardedMaxMultiplier = v)
        .Int("hint_price", 0, MaxCoins, 50, e => e.HintPrice, (e, v) => e.HintPrice = v)
        .Int("undo_price", 0, MaxCoins, 30, e => e.UndoPrice, (e, v) => e.UndoPrice = v)
        .Int("daily_reward", 0, MaxCoins, 100, e => e.DailyReward, (e, v) => e.DailyReward = v);

    public EconomyConfig() => Bounds.SetDefaults(this);

    /// <summary>Coin price of extra moves (not read by the game at present).</summary>
    [JsonProperty("move_price", Order = 1)]
    public int MovePrice;

    /// <summary>Coin price of restarting a level.</summary>
    [JsonProperty("reset_price", Order = 2)]
    public int ResetPrice;

    /// <summary>Moves granted when the player buys extra moves.</summary>
    [JsonProperty("number_of_moves_to_take", Order = 3)]
    public int NumberOfMovesToTake;

    /// <summary>Coins rewarded for completing a level.</summary>
    [JsonProperty("coin_claim_amount", Order = 4)]
    public int CoinClaimAmount;

    /// <summary>Highest multiplier of the rewarded coin claim.</summary>
    [JsonProperty("rewarded_max_multiplier", Order = 5)]
    public int RewardedMaxMultiplier;

    /// <summary>Coin price of a hint; with fewer coins a hint costs a rewarded advertisement.</summary>
    [JsonProperty("hint_price", Order = 6)]
    public int HintPrice;

    /// <summary>Coin price of each undo after a level's first, which is free; with fewer coins, an advertisement.</summary>
    [JsonProperty("undo_price", Order = 7)]
    public int UndoPrice;

    /// <summary>Coins the daily puzzle pays for the first win of its day.</summary>
    [JsonProperty("daily_reward", Order = 8)]
    public int DailyReward;
}
