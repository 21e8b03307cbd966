namespace Helpers.Analytics;

/// <summary>The attribution service: milestone events identified by a token the service issues.</summary>
public interface IAttributionSdk
{
    void TrackEvent(string eventToken);
}
