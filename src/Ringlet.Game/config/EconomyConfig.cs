using System.Globalization;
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

    /// <summary>Coins the daily puzzle pays for the first win of its day.</summary>
    [JsonProperty("daily_reward", Order = 6)]
    public int DailyReward = 100;

    /// <summary>Each bounded value: its key, how it is read and written, its range and its default.</summary>
    private static readonly (string Key, Func<EconomyConfig, int> Get, Action<EconomyConfig, int> Set, int Min, int Max, int Default)[] Bounds =
    [
        ("daily_reward", static c => c.DailyReward, static (c, v) => c.DailyReward = v, 0, 1_000_000, 100),
    ];

    /// <summary>
    /// Puts every bounded value that lies outside its range back to its default, and returns a line naming each one
    /// (for the log).
    /// </summary>
    public List<string> ApplyBounds()
    {
        var refused = new List<string>();
        foreach (var (key, get, set, min, max, fallback) in Bounds)
        {
            var value = get(this);
            if (value >= min && value <= max)
                continue;
            set(this, fallback);
            refused.Add(string.Format(CultureInfo.InvariantCulture, "\"{0}\" = {1} is outside {2} to {3}; the default {4} is used",
                key, value, min, max, fallback));
        }
        return refused;
    }
}
