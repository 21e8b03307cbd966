namespace Helpers.Ads;

/// <summary>The outcome of one advertisement request.</summary>
public enum AdResult
{
    /// <summary>The user closed a rewarded advertisement before it finished; no reward.</summary>
    Skipped = 0,
    /// <summary>Shown to the end; for a rewarded request the reward is due. Every closed interstitial reports this.</summary>
    Completed = 1,
    /// <summary>The provider failed to show the rewarded advertisement.</summary>
    DisplayFailed = 2,
    /// <summary>The manager refused an interstitial (interval not passed, or none ready).</summary>
    TimerFail = 3,
}
