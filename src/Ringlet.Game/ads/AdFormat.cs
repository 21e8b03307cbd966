/*
 * Tells listeners of AdManager's request-sent and request-failed events which advertisement kind
 * was loading.
 */
namespace Helpers.Ads;

public enum AdFormat
{
    None = 0,
    Banner = 1,
    Interstitial = 2,
    Rewarded = 3,
}
