namespace Helpers.Ads;

/// <summary>The screen asking for a rewarded advertisement and the reward it grants.</summary>
public sealed class RewardedRequest(string source, string rewardType)
{
    public string Source { get; } = source;
    public string RewardType { get; } = rewardType;
}
