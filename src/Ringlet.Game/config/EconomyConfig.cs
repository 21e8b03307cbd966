using Newtonsoft.Json;

namespace Helpers.Config;

/// <summary>Prices, rewards and multipliers; a key missing from the JSON keeps its default.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class EconomyConfig
{
    /// <summary>Coin price of extra moves (not read by the game at present).</summary>
    [JsonProperty("move_price", Order = 1)]
    public int MovePrice = 300;

    /// <summary>Coin price of restarting a level.</summary>
    [JsonProperty("reset_price", Order = 2)]
    public int ResetPrice = 100;

    /// <summary>Moves granted when the player buys extra moves.</summary>
    [JsonProperty("number_of_moves_to_take", Order = 3)]
    public int NumberOfMovesToTake = 5;

    /// <summary>Coins rewarded for completing a level.</summary>
    [JsonProperty("coin_claim_amount", Order = 4)]
    public int CoinClaimAmount = 50;

    /// <summary>Highest multiplier of the rewarded coin claim.</summary>
    [JsonProperty("rewarded_max_multiplier", Order = 5)]
    public int RewardedMaxMultiplier = 4;

    public const int DefaultHintPrice = 50;
    public const int DefaultUndoPrice = 30;

    /// <summary>The highest hint or undo price taken from a configuration; 0 makes them free.</summary>
    public const int MaxAidPrice = 1_000_000;

    /// <summary>Coin price of a hint; with fewer coins a hint costs a rewarded advertisement.</summary>
    [JsonProperty("hint_price", Order = 6)]
    public int HintPrice = DefaultHintPrice;

    /// <summary>Coin price of each undo after a level's first, which is free; with fewer coins, an advertisement.</summary>
    [JsonProperty("undo_price", Order = 7)]
    public int UndoPrice = DefaultUndoPrice;

    /// <summary>The hint price the game charges: a configured value outside 0 to <see cref="MaxAidPrice"/> gives the default.</summary>
    public int CheckedHintPrice => (uint)HintPrice <= MaxAidPrice ? HintPrice : DefaultHintPrice;

    /// <summary>The undo price the game charges: a configured value outside 0 to <see cref="MaxAidPrice"/> gives the default.</summary>
    public int CheckedUndoPrice => (uint)UndoPrice <= MaxAidPrice ? UndoPrice : DefaultUndoPrice;
}
