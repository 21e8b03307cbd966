namespace Helpers.Ads;

/// <summary>
/// A screen's rewarded offer, made once with the screen: what it asks for (the source and the reward, sent with each
/// request), what the screen does once an advertisement is going to show, and the two outcomes. Only
/// <see cref="AdResult.Completed"/> grants the reward; every other result declines it, and the screen opens the
/// offer again. <see cref="AdManager.Offer"/> makes the offer.
/// </summary>
public sealed class RewardedOffer
{
    private readonly Action _granted;
    private readonly Action _declined;

    /// <param name="source">The screen that asks ("level_view", "fail_view", "success_view").</param>
    /// <param name="rewardType">What the player gets ("reset_level", "buy_moves", "break_ice", "claim_x").</param>
    /// <param name="granted">Runs when the advertisement was watched to the end.</param>
    /// <param name="declined">Runs at any other outcome: skipped, failed to show, refused.</param>
    /// <param name="showing">Runs when an advertisement is ready, just before it shows (the screen holds its controls).</param>
    public RewardedOffer(string source, string rewardType, Action granted, Action declined, Action? showing = null)
    {
        Source = source;
        RewardType = rewardType;
        _granted = granted;
        _declined = declined;
        Showing = showing;
        Result = OnResult;
    }

    public string Source { get; }
    public string RewardType { get; }

    /// <summary>What the screen does just before the advertisement shows; none when it has nothing to hold.</summary>
    internal Action? Showing { get; }

    /// <summary>The one-shot handler of this offer's outcome, made once so an offer allocates nothing but its request.</summary>
    internal Action<AdResult, RewardedRequest> Result { get; }

    private void OnResult(AdResult result, RewardedRequest request)
    {
        if (result == AdResult.Completed)
            _granted();
        else
            _declined();
    }
}
