namespace Helpers.Ads;

/// <summary>Where in the game an interstitial was asked for; also the provider's placement.</summary>
public sealed class InterstitialRequest(string source)
{
    public string Source { get; } = source;
}
